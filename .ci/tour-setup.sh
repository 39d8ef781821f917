# Sourced by the window tours, from the repository's root, with $tour set to the
# tour's name. Gives a scratch folder $work (removed on exit), the game built
# in Release ($bin, $game), an empty data folder $data for its progress, and
# fail MESSAGE, which names the tour, shows the game's log if it wrote one and
# exits 1.
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build src/Desktop/Desktop.csproj -c Release -nologo -v quiet >"$work/build.txt" 2>&1 || { cat "$work/build.txt" >&2; exit 1; }
bin=src/Desktop/bin/Release/net10.0
game=$bin/Slingsong.dll
data="$work/data"
mkdir -p "$data"
fail() { echo "$tour: $*" >&2; [[ -f $data/slingsong.log ]] && { echo "--- slingsong.log" >&2; cat "$data/slingsong.log" >&2; }; exit 1; }
