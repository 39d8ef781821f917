#!/usr/bin/env bash
# Window smoke check: builds the desktop game, runs it in a virtual X server for
# 120 frames (a fixed 1/60 s each, so every run shows the same moment), saves
# that frame as a PNG at the game's logical size and checks that it is a
# picture, not one flat colour. OpenGL comes from Mesa's software renderer
# (llvmpipe); no graphics card is needed.
#
# Debian 12 packages it needs, installed below when missing (as root):
#   xvfb xauth                              the virtual X server, and xvfb-run's xauth
#   libgl1 libglx-mesa0 libgl1-mesa-dri     OpenGL through GLX, rendered in software
#   libegl1                                 looked for by SDL at start-up
#   libxcursor1 libxi6 libxrandr2 libxss1   the X extensions SDL uses when they are there
#   imagemagick                             identify and compare, to look at the pictures
# SDL2 and OpenAL come inside the MonoGame NuGet packages; no sound device is needed.
#
# Usage: .ci/window-smoke.sh [SCREENSHOT.png]   (default /tmp/x.png)
set -euo pipefail
cd "$(dirname "$0")/.."

shot=${1:-/tmp/x.png}
frames=120
packages=(xvfb xauth libgl1 libglx-mesa0 libgl1-mesa-dri libegl1 libxcursor1 libxi6 libxrandr2 libxss1 imagemagick)

missing=()
for p in "${packages[@]}"; do
    dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q 'install ok installed' || missing+=("$p")
done
if ((${#missing[@]})); then
    if [[ $(id -u) -eq 0 ]] && command -v apt-get >/dev/null; then
        echo "window-smoke: installing ${missing[*]}"
        export DEBIAN_FRONTEND=noninteractive
        apt-get update -qq
        apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
    else
        echo "window-smoke: these Debian packages are missing: ${missing[*]}" >&2
        exit 1
    fi
fi

# A data folder of its own, so the check neither reads nor changes a player's progress.
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

if ! dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v quiet >"$data/build.txt" 2>&1; then
    echo "window-smoke: the desktop build failed:" >&2
    cat "$data/build.txt" >&2
    exit 1
fi
game=src/Desktop/bin/Release/net10.0/Slingsong.dll
rm -f "$shot"

status=0
timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$game" --data-dir "$data" --screenshot "$shot" --frames "$frames" \
    >"$data/stdout.txt" 2>&1 || status=$?
if ((status != 0)) || [[ ! -s $shot ]]; then
    echo "window-smoke: the game exited with $status and left no screenshot; its output:" >&2
    cat "$data/stdout.txt" >&2
    [[ -f $data/slingsong.log ]] && { echo "--- slingsong.log" >&2; cat "$data/slingsong.log" >&2; }
    exit 1
fi

size=$(identify -format '%wx%h' "$shot")
colours=$(identify -format '%k' "$shot")
if [[ $size != 540x960 ]]; then
    echo "window-smoke: the screenshot is $size, not the game's 540x960" >&2
    exit 1
fi
if ((colours < 2)); then
    echo "window-smoke: the screenshot is one flat colour" >&2
    exit 1
fi
# The window draws from atlas pages, the CPU from each texture's own pixels. A later start's home
# screen, with the ball and the level behind it, must look the same both ways.
home="$data/home"
mkdir -p "$home"
printf '{"ads-consent": 1, "first_boot": 1, "level": 7, "rate_us_shown": 1}' >"$home/settings.json"
timeout 300 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$game" --data-dir "$home" --screenshot "$home/window.png" --reference "$home/cpu.png" --frames 200 \
    >"$home/stdout.txt" 2>&1 || { echo "window-smoke: the home screen run failed:" >&2; cat "$home/stdout.txt" >&2; exit 1; }
differing=$(compare -metric AE -fuzz 5% "$home/window.png" "$home/cpu.png" null: 2>&1 | cut -d' ' -f1 || true)
if ! [[ $differing =~ ^[0-9]+$ ]] || ((differing > 50)); then
    cp "$home/window.png" "${shot%.png}-home-window.png"
    cp "$home/cpu.png" "${shot%.png}-home-cpu.png"
    echo "window-smoke: the window's home screen differs from the CPU's picture in ${differing} pixels; both are beside $shot" >&2
    exit 1
fi

# Without a sound card the game says so once; the sound library's own lines stay off the console.
if grep -qE '^(ALSA lib|\[ALSOFT\])' "$data/stdout.txt"; then
    echo "window-smoke: the sound library printed its own lines on the console:" >&2
    grep -E '^(ALSA lib|\[ALSOFT\])' "$data/stdout.txt" >&2
    exit 1
fi
if (($(grep -c 'no audio device' "$data/stdout.txt") > 1)); then
    echo "window-smoke: the missing audio device was reported more than once" >&2
    exit 1
fi
echo "window-smoke: $shot is ${size} with ${colours} colours after ${frames} frames; the home screen matches the CPU's picture"
