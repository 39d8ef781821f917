#!/usr/bin/env bash
# Input check: the real window under a virtual X server, driven from outside as a
# player's mouse and keyboard drive it (xdotool), not by the game's own scripts.
# Every click and key here goes down and up at once, between two frames, as a
# remote desktop or a clicker sends them: the gear opens the settings, Escape leads
# back home, PLAY starts the level, a drag launches the ball off the start platform
# (the skins button goes), Escape pauses, HOME leads home, and Escape twice quits.
# Meanwhile a second game started on the same progress folder closes at once.
#
# Needs what .ci/window-smoke.sh needs, and xdotool.
set -euo pipefail
cd "$(dirname "$0")/.."

tour=input-check
source .ci/tour-setup.sh
printf '{"ads-consent": 1, "first_boot": 1, "level": 12, "rated": 1}' >"$data/settings.json"

cat >"$work/drive.sh" <<'DRIVE'
set -euo pipefail
game=$1 data=$2
log=$data/slingsong.log
LANG=en_US.UTF-8 LC_ALL= LC_MESSAGES= dotnet "$game" --data-dir "$data" --ads off >"$data/out.txt" 2>&1 &
pid=$!
# wait_for TEXT [COUNT]: until the log holds TEXT at least COUNT times (default once), for up to 60 s
wait_for() {
    for _ in $(seq 600); do
        local n
        n=$(grep -c -- "$1" "$log" 2>/dev/null || true)
        ((${n:-0} >= ${2:-1})) && return 0
        kill -0 "$pid" 2>/dev/null || { echo "the game stopped before the log said: $1" >&2; return 1; }
        sleep 0.1
    done
    echo "the log never said: $1 (${2:-1} times)" >&2
    return 1
}
wait_for 'scene 2 level'
# A second game on the same folder would write its own progress over this one's: it closes at once.
second=0
timeout 30 dotnet "$game" --data-dir "$data" --ads off >"$data/second.txt" 2>&1 || second=$?
((second == 1)) && grep -q 'already running' "$data/second.txt" \
    || { cat "$data/second.txt" >&2; echo "a second game on the same folder did not close (exit $second)" >&2; exit 1; }
window=$(xdotool search --sync --name '^Slingsong$' | head -1)
(($(xdotool search --name '^Slingsong$' | wc -l) == 1)) || { echo "a second window opened" >&2; exit 1; }
xdotool windowfocus --sync "$window"
sleep 1.5
xdotool mousemove --window "$window" 47 47 click 1      # the gear
wait_for 'scene 3 setting'
sleep 1
xdotool key --window "$window" Escape                   # back home
wait_for 'scene 2 level' 2
sleep 1.5
# blue_at X Y: whether the window's pixel there is the skins button's blue rather than the evening sky
blue_at() {
    local r g b
    read -r r g b < <(import -window "$window" png:- | convert - -crop "1x1+$1+$2" -format '%[fx:int(255*r)] %[fx:int(255*g)] %[fx:int(255*b)]' info:)
    ((b > r + 40))
}
xdotool mousemove --window "$window" 270 520 click 1    # PLAY
sleep 1.5
blue_at 270 810 || { echo "the skins button is not where the check looks for it" >&2; exit 1; }
xdotool mousemove --window "$window" 270 600 mousedown 1
for i in $(seq 8); do sleep 0.05; xdotool mousemove --window "$window" $((270 + 5 * i)) $((600 + 20 * i)); done
sleep 0.2
xdotool mouseup 1
sleep 1.5
! blue_at 270 810 || { echo "the drag did not launch the ball off the start platform" >&2; exit 1; }
xdotool key --window "$window" Escape                   # pause
sleep 1
xdotool mousemove --window "$window" 270 614 click 1    # HOME
wait_for 'scene 2 level' 3
sleep 1.5
xdotool key --window "$window" Escape                   # the exit prompt
sleep 0.5
xdotool key --window "$window" Escape                   # and out
for _ in $(seq 100); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
if kill -0 "$pid" 2>/dev/null; then
    kill "$pid"
    echo "the game did not quit on Escape twice" >&2
    exit 1
fi
wait "$pid"
DRIVE

status=0
timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" bash "$work/drive.sh" "$game" "$data" >"$work/out.txt" 2>&1 || status=$?
((status == 0)) || { cat "$work/out.txt" >&2; fail "the window did not answer instant clicks and keys (exit $status)"; }
if grep -E ' (ERROR|WARN) ' "$data/slingsong.log" | grep -v -e 'no audio device' -e 'already running with its progress' >"$work/problems.txt"; then
    cat "$work/problems.txt" >&2
    fail "the run logged problems"
fi
echo "$tour: instant clicks, key taps and a drag from outside reached the game, and a second game on its folder closed"
