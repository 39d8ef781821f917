#!/usr/bin/env bash
# Sound check: records what the real window plays and checks the piano walk.
# The game runs `--sound-check` (the ball launched through a column of jump
# pads, music off) under a virtual display, with OpenAL Soft's wave writer as
# its sound device, so every note the game plays lands in a WAV file. Then
# `--check-notes` finds the notes in the recording and passes when at least
# five were heard, each one scale step from the one before.
#
# Needs what the window smoke check needs (see window-smoke.sh); no sound card.
set -euo pipefail
cd "$(dirname "$0")/.."

dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v quiet >/dev/null
game=src/Desktop/bin/Release/net10.0/Slingsong.dll

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
printf '[general]\ndrivers=wave\n[wave]\nfile=%s/capture.wav\n' "$work" > "$work/alsoft.conf"

status=0
ALSOFT_CONF="$work/alsoft.conf" timeout 120 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$game" --data-dir "$work" --sound-check >"$work/out.txt" 2>&1 || status=$?
if ((status != 0)) || [[ ! -s $work/capture.wav ]]; then
    echo "sound-check: the game exited with $status and recorded nothing; its output:" >&2
    cat "$work/out.txt" >&2
    exit 1
fi
dotnet "$game" --check-notes "$work/capture.wav" --min 5
