#!/usr/bin/env bash
# Shop tour: the real window, driven by --script on the fixed 1/60 s clock,
# through the skin shop as a player would go with 40 diamonds at level 12 and
# a best record of 4000: buy a cheap skin, fail to afford a dearer one, unlock
# one by level and one by record, tap two skins in quick succession, scroll the
# grid with the wheel, then go back with the back key and see the new skin on
# the ball; then, on a fresh install, unlock a skin by watching two test ads of
# the simulated network. It checks the stored file and the log. Pictures of each step are
# left in the folder given as the first argument (default: a temporary one);
# with --docs the pictures in docs/ are made from them.
#
# Needs what .ci/window-smoke.sh needs (xvfb, Mesa's GL). With DISPLAY set it
# uses that X server, otherwise one of xvfb-run's own.
set -euo pipefail
cd "$(dirname "$0")/.."

docs=0
if [[ ${1:-} == --docs ]]; then docs=1; shift; fi
shots=${1:-$(mktemp -d)}
mkdir -p "$shots"
tour=shop-tour
source .ci/tour-setup.sh

run() { # run SCRIPT ARGS...: the window plays it from the shop scene
    local script=$1; shift
    local status=0
    if [[ -n ${DISPLAY:-} ]]; then
        timeout 300 dotnet "$game" --data-dir "$data" --scene shop --script "$script" "$@" >"$work/out.txt" 2>&1 || status=$?
    else
        timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$data" --scene shop --script "$script" "$@" >"$work/out.txt" 2>&1 || status=$?
    fi
    return $status
}

stored() { grep -q "\"$1\": $2" "$data/settings.json"; }

# The grid as the first visit lays it out (only the default skin open): tiles 112 × 150
# pixels, 122 apart across (x 87, 209, 331, 453) and 160 down (y 455, 615, 775 from the top).
#   row 1: Classic (free), Candy (30 diamonds), Eight Ball (80), Smiley (1 ad)
#   row 2: Soccer (level 5), Hoops (150), Tennis (record 3000), Watermelon (2 ads)
printf '{"ads-consent": 1, "first_boot": 1, "level": 12, "record": 4000, "diamonds": 40}' >"$data/settings.json"
cat >"$work/tour.txt" <<SCRIPT
30 shot $shots/01-grid.png
40 tap 209 455       # Candy: 30 of the 40 diamonds
52 shot $shots/02-candy-flying.png
80 shot $shots/03-candy-bought.png
90 tap 331 455       # Eight Ball: 80, and only 10 left
125 shot $shots/04-too-few.png
140 tap 87 615       # Soccer: level 5 is passed
175 shot $shots/05-level.png
190 tap 331 615      # Tennis: a record of 3000 is beaten
225 shot $shots/06-record.png
240 tap 453 455      # Smiley, and at once Hoops: only Hoops may land
243 shot $shots/07-first-tap.png
246 tap 209 615
249 shot $shots/08-second-tap.png
285 shot $shots/09-one-model.png
300 wheel 270 700 -3 # down to the end of the grid
320 shot $shots/10-scrolled.png
330 key Escape       # back home, with Tennis on the ball
370 shot $shots/11-home.png
380 tap 270 520      # PLAY
420 shot $shots/12-play.png
SCRIPT
run "$work/tour.txt" || fail "the tour exited with $?"
grep -qE 'INFO scene 4 shop' "$data/slingsong.log" || fail "the shop did not open"
grep -qE 'INFO scene 2 level' "$data/slingsong.log" || fail "the back key did not lead home"
stored diamonds 10 || fail "buying Candy did not leave 10 diamonds"
stored Candy_Ball_Skin 1 || fail "Candy was not stored open"
stored Soccer_Ball_Skin 1 || fail "Soccer was not opened by the level"
stored Tennis_Ball_Skin 1 || fail "Tennis was not opened by the record"
grep -q '"EightBall_Ball_Skin"' "$data/settings.json" && fail "Eight Ball was opened without the diamonds"
grep -q '"Basketball_Ball_Skin"' "$data/settings.json" && fail "Hoops was opened without the diamonds"
grep -q '"SelectedSkinKey": "Tennis_Ball_Skin"' "$data/settings.json" || fail "the last skin opened is not the selected one"
if grep -E 'WARN|ERROR' "$data/slingsong.log" | grep -v 'no audio device'; then fail "the log has complaints"; fi

# --- a skin for two rewarded ads, watched as test ads of the simulated network ----
# On the frame clock with a fixed seed, every ad loads (2 s) and shows (5 s) on the same frames.
rm -f "$data/settings.json"
printf '{"ads-consent": 1, "first_boot": 1, "level": 12}' >"$data/settings.json"
: >"$data/slingsong.log"
cat >"$work/ads.txt" <<SCRIPT
130 shot $shots/13-ads-before.png
140 tap 453 672      # Watermelon's ad button (the ad has loaded by now)
240 shot $shots/14-ad-playing.png
450 shot $shots/15-ad-watched.png
460 tap 442 56       # the test ad's close button
480 shot $shots/16-one-of-two.png
600 tap 453 672      # the second ad
920 tap 442 56
940 shot $shots/17-two-of-two.png
950 tap 453 615      # now open: a tap selects it
990 shot $shots/18-ad-skin-selected.png
SCRIPT
run "$work/ads.txt" --ads sim --ad-sim clock=frames,seed=3,rewarded.fillRate=1,rewarded.displayFailRate=0,rewarded.noAnswerRate=0 \
    || fail "the ad tour exited with $?"
stored Watermelon_Ball_Skin_adViewedTimes 2 || fail "two watched ads were not counted"
stored Watermelon_Ball_Skin 1 || fail "two watched ads did not open Watermelon"
grep -q '"SelectedSkinKey": "Watermelon_Ball_Skin"' "$data/settings.json" || fail "the tap after the ads did not select Watermelon"
[[ $(grep -c 'RewardedClosed: True' "$data/slingsong.log") == 2 ]] || fail "the log does not show two watched ads"
if grep -E 'WARN|ERROR' "$data/slingsong.log" | grep -v 'no audio device'; then fail "the ad tour's log has complaints"; fi

if ((docs)); then
    row() { local out=$1; shift; convert "$@" -resize 50% +append "$out"; }
    row docs/shop.png "$shots/01-grid.png" "$shots/10-scrolled.png"
    row docs/shop-diamonds.png "$shots/02-candy-flying.png" "$shots/03-candy-bought.png" "$shots/04-too-few.png"
    row docs/shop-level-record.png "$shots/05-level.png" "$shots/06-record.png"
    row docs/shop-quick-taps.png "$shots/07-first-tap.png" "$shots/08-second-tap.png" "$shots/09-one-model.png"
    row docs/shop-back.png "$shots/11-home.png" "$shots/12-play.png"
    row docs/shop-ads.png "$shots/13-ads-before.png" "$shots/14-ad-playing.png" "$shots/16-one-of-two.png" "$shots/17-two-of-two.png" "$shots/18-ad-skin-selected.png"
fi

echo "shop-tour: bought with enough and too few diamonds, opened by level, by record and by two test ads, two quick taps left one model, the grid scrolled, and the new skin is on the ball; pictures in $shots"
