#!/usr/bin/env bash
# Level-end tour: the real window under a virtual X server, driven by --script
# on the fixed 1/60 s clock, with the simulated ad network on its frame clock.
# The launches are the playtesting bot's (its replays of levels 1 and 2, turned
# into window scripts), so the climbs are a real player's; the taps on the
# screens are written here. It plays level 1 from a fresh start with the
# tutorial, a win with diamonds and the reward through a test ad, the eighth
# win with the chest offer and its reward, and a death on level 10 with the
# revive offer, a revive through a test ad, and the restart button at 5 s. It
# checks the stored file and the log; the pictures (and the four strips shown
# in the README, docs/level-1-tutorial.png, win-screen.png, chest.png and
# lose-screen.png) are left in the folder given as the first argument.
#
# Needs what .ci/app-tour.sh needs, and python3 and ImageMagick's montage.
set -euo pipefail
cd "$(dirname "$0")/.."

shots=${1:-$(mktemp -d)}
mkdir -p "$shots"
tour=level-end-tour
source .ci/tour-setup.sh

# Every rewarded ad loads and shows; the network's dice and clock are fixed.
ads=(--ads sim --ad-sim clock=frames,seed=3,rewarded.fillRate=1,rewarded.displayFailRate=0,rewarded.noAnswerRate=0)
# Where the buttons are, in pixels from the top left: the diamonds panel's watch-video button,
# the chest's open button, the revive button, and the test ad's close button.
watch_video="362 580"; open_chest="270 656"; revive="270 608"; close_ad="442 56"

dotnet "$game" --playtest 1-2 --out "$work/replays" >"$work/bot.txt" 2>&1 || { cat "$work/bot.txt" >&2; fail "the bot did not win levels 1 and 2"; }

# script REPLAY OUT [LINE...]: the replay's gestures as a window script, with more lines merged in by frame.
script() {
    python3 - "$@" <<'PY'
import json, sys
replay, out, extra = sys.argv[1], sys.argv[2], sys.argv[3:]
lines = []
for g in (json.load(open(replay))["gestures"] if replay != "-" else []):
    x, y = g["from"]
    if g["kind"] == "tap":
        lines.append((g["frame"], f'{g["frame"]} tap {round(x)} {round(960 - y)}'))
    else:
        tx, ty = g["to"]
        lines.append((g["frame"], f'{g["frame"]} drag {round(x)} {round(960 - y)} {round(tx)} {round(960 - ty)} {g["steps"]}'))
lines += [(int(l.split()[0]), l) for l in extra]
open(out, "w").write("\n".join(l for _, l in sorted(lines, key=lambda t: t[0])) + "\n")
PY
}
frames() { python3 -c 'import json, sys; print(json.load(open(sys.argv[1]))["frames"])' "$1"; }

# play NAME SETTINGS SCRIPT [ARGS...]: a run of the window on a data folder of its own seeded with SETTINGS
play() {
    local name=$1 settings=$2 file=$3 status=0
    shift 3
    rm -rf "$work/$name" && mkdir -p "$work/$name"
    printf '%s' "$settings" >"$work/$name/settings.json"
    LANG=en_US.UTF-8 LC_ALL= LC_MESSAGES= timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
        dotnet "${GAME:-$game}" --data-dir "$work/$name" --scene 2 --script "$file" "$@" >"$work/out.txt" 2>&1 || status=$?
    ((status == 0)) || { cat "$work/out.txt" >&2; fail "the $name run exited with $status"; }
    if grep -E ' (ERROR|WARN) ' "$work/$name/slingsong.log" | grep -v 'no audio device' >"$work/problems.txt"; then
        cat "$work/problems.txt" >&2
        fail "the $name run logged problems"
    fi
}
stored() { python3 -c 'import json, sys; print(json.load(open(sys.argv[1])).get(sys.argv[2], 0))' "$work/$1/settings.json" "$2"; }

# --- level 1 from a fresh start: the first messages, the hand, the second messages, the dash hint
one=$work/replays/level-001.replay.json
script "$one" "$work/tutorial.txt" "250 shot $shots/tutorial-1-messages.png" "462 shot $shots/tutorial-2-hand.png" \
    "1140 shot $shots/tutorial-4-dash.png"
play tutorial '{"first_boot": 1}' "$work/tutorial.txt" --frames $(($(frames "$one") + 30))
(($(stored tutorial level) == 2)) || fail "the bot's level 1 did not win in the window"
# The first diamond picked up at once, for the second messages and the glowing platforms.
script - "$work/diamond.txt" "465 drag 270 340 134 403 4" "527 drag 270 340 310 445 4" "778 shot $shots/tutorial-3-diamond.png"
play diamond '{"first_boot": 1}' "$work/diamond.txt"
(($(stored diamond diamonds) == 1)) || fail "the first diamond was not picked up"

# --- a win with diamonds, the record panel, and the reward through a test ad --------------------
two=$work/replays/level-002.replay.json
won=$(frames "$two")
script "$two" "$work/win.txt" "$((won + 70)) shot $shots/win-1-record.png" "$((won + 280)) shot $shots/win-2-diamonds.png" \
    "$((won + 330)) tap $watch_video" "$((won + 420)) shot $shots/win-3-test-ad.png" "$((won + 680)) tap $close_ad" \
    "$((won + 800)) shot $shots/win-4-tripled.png"
play win '{"first_boot": 1, "level": 2}' "$work/win.txt" "${ads[@]}"
grep -q 'RewardedClosed: True' "$work/win/slingsong.log" || fail "the diamond reward's ad was not watched"
picked=$(($(stored win diamonds) / 3))
((picked > 0 && $(stored win diamonds) == 3 * picked)) || fail "the reward did not triple the level's $(stored win diamonds) diamonds"

# --- the eighth win: the chest offer and its reward ---------------------------------------------
script "$two" "$work/chest.txt" "$((won + 330)) shot $shots/chest-1-dots.png" "$((won + 500)) shot $shots/chest-2-offer.png" \
    "$((won + 520)) tap $open_chest" "$((won + 860)) tap $close_ad" "$((won + 1000)) shot $shots/chest-3-reward.png"
play chest '{"first_boot": 1, "level": 2, "dot": 7}' "$work/chest.txt" "${ads[@]}"
(($(stored chest dot) == 0 && $(stored chest chest_due) == 0)) || fail "the chest was not opened"
(($(stored chest diamonds) >= 40)) || grep -q '_Ball_Skin": 1' "$work/chest/settings.json" || fail "the opened chest gave nothing"
# A skin reward comes one time in seven: for its picture a copy of the game has the skin chance raised.
cp -r "$bin" "$work/skin-game"
sed -i 's/"chanceGetSkin": 0.15/"chanceGetSkin": 1/' "$work/skin-game/data/scenes/level.json"
script "$two" "$work/skin.txt" "$((won + 520)) tap $open_chest" "$((won + 860)) tap $close_ad" "$((won + 1000)) shot $shots/chest-4-skin.png"
GAME=$work/skin-game/Slingsong.dll play skin '{"first_boot": 1, "level": 2, "dot": 7}' "$work/skin.txt" "${ads[@]}"
grep -q '_Ball_Skin": 1' "$work/skin/settings.json" || fail "the chest with the raised chance gave no skin"

# --- a death on level 10: the revive offer counting down, a revive through a test ad ------------
cat >"$work/revive.txt" <<SCRIPT
150 tap 270 520                # play
190 drag 270 340 220 490 4     # into the wall trap on the left
250 shot $shots/lose-1-offer.png
372 shot $shots/lose-2-countdown.png
380 tap $revive
440 shot $shots/lose-3-test-ad.png
720 tap $close_ad
780 shot $shots/lose-4-revived.png
SCRIPT
play revive '{"first_boot": 1, "level": 10}' "$work/revive.txt" "${ads[@]}"
grep -q 'RewardedClosed: True' "$work/revive/slingsong.log" || fail "the revive's ad was not watched (did the ball die?)"
# --- and without a revive, the restart button 5 s after the screen --------------------------------
printf '150 tap 270 520\n190 drag 270 340 220 490 4\n545 shot %s/lose-5-restart.png\n' "$shots" >"$work/restart.txt"
play restart '{"first_boot": 1, "level": 10}' "$work/restart.txt" "${ads[@]}"

strip() { local out=$1; shift; montage "$@" -tile "$#x1" -geometry 270x480+0+0 -background '#140F29' -depth 8 "$shots/$out"; }
strip level-1-tutorial.png "$shots"/tutorial-{1-messages,2-hand,3-diamond,4-dash}.png
strip win-screen.png "$shots"/win-{1-record,2-diamonds,3-test-ad,4-tripled}.png
strip chest.png "$shots"/chest-{1-dots,2-offer,3-reward,4-skin}.png
strip lose-screen.png "$shots"/lose-{1-offer,2-countdown,3-test-ad,4-revived,5-restart}.png

echo "level-end-tour: the tutorial, a win rewarded through a test ad, the eighth win's chest and a revive all went as a player would see them; pictures in $shots"
