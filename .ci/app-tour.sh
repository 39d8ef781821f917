#!/usr/bin/env bash
# App tour: the real window under a virtual X server, driven by --script on the
# fixed 1/60 s clock, through every scene as a player would go: a first start
# (splash, consent, accept, level 1), then a later start at level 20 (splash,
# home with the rate-us prompt, settings with the music switched off, the skin
# catalogue, two presses of the back key to quit). It checks the log's scene
# lines, the stored file and the exit codes. Pictures of each step are left in
# the folder given as the first argument (default: a temporary one).
#
# Needs what .ci/window-smoke.sh needs (xvfb, Mesa's GL); run that first or as root.
set -euo pipefail
cd "$(dirname "$0")/.."

shots=${1:-$(mktemp -d)}
mkdir -p "$shots"
tour=app-tour
source .ci/tour-setup.sh

run() { # run SCRIPT: the window plays it; the exit code is returned
    local status=0
    timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$data" --script "$1" >"$work/out.txt" 2>&1 || status=$?
    return $status
}

scenes() { grep -oE 'INFO scene [0-9]+ [a-z]+' "$data/slingsong.log" | sed 's/INFO scene //' | tr '\n' ',' ; }

# --- the first start: splash, consent, accept, level 1 --------------------
cat >"$work/first.txt" <<SCRIPT
60 shot $shots/01-splash.png
120 shot $shots/02-consent.png
130 tap 270 670
200 shot $shots/03-level-1.png
SCRIPT
run "$work/first.txt" || fail "the first start exited with $?"
got=$(scenes)
[[ $got == "0 splash,1 consent,2 level," ]] || fail "the first start went through '$got', not splash, consent, level"
grep -q '"ads-consent": 1' "$data/settings.json" || fail "accepting did not store ads-consent 1"
grep -q '"first_boot": 1' "$data/settings.json" || fail "the first start did not store first_boot"

# --- a later start at level 20: home, rate us, settings, skins, quit --------
printf '{"ads-consent": 1, "first_boot": 1, "level": 20}' >"$data/settings.json"
: >"$data/slingsong.log"
cat >"$work/later.txt" <<SCRIPT
100 shot $shots/04-rate-us.png
110 tap 270 450      # the third star
115 tap 348 450      # the fourth
120 shot $shots/05-four-stars.png
125 key Escape       # the prompt goes away unanswered
140 shot $shots/06-home.png
150 tap 48 48        # settings
180 shot $shots/07-settings.png
190 tap 398 290      # music off
220 shot $shots/08-music-off.png
230 key Escape       # back home, where the prompt asks again (it does on every visit until answered)
250 key Escape       # not now
265 tap 270 810      # skins
295 shot $shots/09-skins.png
305 key Escape       # back home
325 key Escape       # the prompt once more: not now
345 key Escape       # the exit prompt
360 shot $shots/10-exit-prompt.png
365 key Escape       # and quit
600 shot $shots/never.png
SCRIPT
run "$work/later.txt" || fail "the later start exited with $?, not 0"
got=$(scenes)
[[ $got == "0 splash,2 level,3 setting,2 level,4 shop,2 level," ]] || fail "the later start went through '$got'"
grep -q 'INFO Exit' "$data/slingsong.log" || fail "quitting did not log Exit"
[[ ! -e $shots/never.png ]] || fail "the game did not quit at the second back key"
grep -q '"backGround": 0' "$data/settings.json" || fail "the music switch was not stored off"
grep -q '"rated"' "$data/settings.json" && fail "the back key answered the rate-us prompt"

# --- the switch is still off after a restart --------------------------------
: >"$data/slingsong.log"
printf '0 shot %s/11-settings-again.png\n' "$shots" >"$work/again.txt"
status=0
timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$game" --data-dir "$data" --scene setting --script "$work/again.txt" >"$work/out.txt" 2>&1 || status=$?
((status == 0)) || fail "opening the settings again exited with $status"
grep -q '"backGround": 0' "$data/settings.json" || fail "opening the settings changed the stored music setting"

# --- the consent question in the device's language ---------------------------
for locale in fr_FR ar_EG ja_JP vi_VN ru_RU; do
    lang=${locale%_*}
    rm -rf "$data" && mkdir -p "$data"
    status=0
    LANG=$locale.UTF-8 LC_ALL= LC_MESSAGES= timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
        dotnet "$game" --data-dir "$data" --scene consent --screenshot "$shots/consent-$locale.png" --frames 3 >"$work/out.txt" 2>&1 || status=$?
    ((status == 0)) || fail "the consent scene under LANG=$locale exited with $status"
    grep -q "this device language is: $lang\$" "$data/slingsong.log" || fail "under LANG=$locale the consent scene was not in $lang"
    grep -q "no font has" "$data/slingsong.log" && fail "under LANG=$locale some characters have no font"
done

echo "app-tour: splash, consent, level, rate us, settings, skins and quit all went as a player would see them; pictures in $shots"
