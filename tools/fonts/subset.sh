#!/usr/bin/env bash
# Regenerates the fonts shipped in src/Engine/Fonts/ from Debian's Noto packages.
#
# Why: the full Noto CJK collections are ~20 MB each; the game ships only the
# glyphs its texts can need. Run this again whenever the localization texts in
# src/Game/data/Localization/*.txt change, then commit the fonts it rewrites.
#
# Needs (Debian): fonts-noto-core fonts-noto-ui-core fonts-noto-cjk python3-fonttools
#   apt-get update && apt-get install -y fonts-noto-core fonts-noto-ui-core fonts-noto-cjk python3-fonttools
# Usage: tools/fonts/subset.sh            (from anywhere inside the repository)
#
# What it writes:
#   NotoSans-{Regular,Bold}.ttf         Latin (with Vietnamese), Greek, Cyrillic, common symbols
#   NotoSansArabicUI-{Regular,Bold}.ttf Arabic
#   NotoSansCJK{sc,jp,kr}-Bold.otf      bold only (the game's main face), each cut to:
#     sc: GB2312 level-1 Hanzi (3,755 most common Simplified characters)
#     jp: JIS X 0208 level-1 Kanji (2,965) + Hiragana/Katakana
#     kr: KS X 1001 Hangul syllables (2,350) + compatibility Jamo
#     and all three: CJK punctuation, full-width forms, plus every character of
#     the matching localization file (zh*, ja*, ko*).
#   OFL.txt                             the licence, with the copyright lines of the sources
# The Latin and Arabic subsets also keep every character found in any localization file.
set -euo pipefail

repo="$(cd "$(dirname "${BASH_SOURCE[0]}")/../.." && pwd)"
out="$repo/src/Engine/Fonts"
loc="$repo/src/Game/data/Localization"
noto=/usr/share/fonts/truetype/noto
cjk=/usr/share/fonts/opentype/noto
# Debian's python3-fonttools lives beside the system interpreter, not a pyenv one.
py=/usr/bin/python3

for f in "$noto/NotoSans-Regular.ttf" "$noto/NotoSans-Bold.ttf" \
         "$noto/NotoSansArabicUI-Regular.ttf" "$noto/NotoSansArabicUI-Bold.ttf" \
         "$cjk/NotoSansCJK-Bold.ttc"; do
  [[ -f "$f" ]] || { echo "missing $f: install the Debian packages listed at the top of $0" >&2; exit 1; }
done
"$py" -c 'import fontTools.subset' 2>/dev/null || { echo "python3-fonttools is not installed" >&2; exit 1; }

work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT
mkdir -p "$out"

# Character lists, one text file per face, built with Python's own legacy codecs
# (no frequency list to download: the national standards' level-1 sets are the common characters).
"$py" - "$loc" "$work" <<'PY'
import glob, os, sys
loc, work = sys.argv[1], sys.argv[2]

def decode_rows(codec, lead_bytes):
    chars = []
    for lead in lead_bytes:
        for trail in range(0xA1, 0xFF):
            try:
                chars.append(bytes([lead, trail]).decode(codec))
            except UnicodeDecodeError:
                pass
    return chars

def text_of(patterns):
    chars = set()
    for pattern in patterns:
        for path in glob.glob(os.path.join(loc, pattern)):
            with open(path, encoding="utf-8", errors="replace") as f:
                chars.update(f.read())
    chars.discard("\n"); chars.discard("\r")
    return chars

def ranges(*spans):
    return {chr(c) for lo, hi in spans for c in range(lo, hi + 1)}

cjk_common = ranges((0x3000, 0x303F), (0xFF00, 0xFFEF), (0x2010, 0x2027), (0x2030, 0x203B),
                    (0x00B7, 0x00B7), (0x2E80, 0x2E80))
kana = ranges((0x3040, 0x309F), (0x30A0, 0x30FF), (0x31F0, 0x31FF))
jamo = ranges((0x3131, 0x318E))

sets = {
    "sc": set(decode_rows("gb2312", range(0xB0, 0xD8))) | cjk_common | text_of(["zh*.txt"]),
    "jp": set(decode_rows("euc_jp", range(0xB0, 0xD0))) | kana | cjk_common | text_of(["ja*.txt"]),
    "kr": set(decode_rows("euc_kr", range(0xB0, 0xC9))) | jamo | cjk_common | text_of(["ko*.txt"]),
    "all-text": text_of(["*.txt"]),
}
for name, chars in sets.items():
    with open(os.path.join(work, name + ".txt"), "w", encoding="utf-8") as f:
        f.write("".join(sorted(chars)))
    print(f"{name}: {len(chars)} characters")
PY

# Latin incl. Vietnamese, combining marks, Greek, Cyrillic, punctuation, currency, arrows, shapes.
latin_unicodes="U+0000-024F,U+0250-02FF,U+0300-036F,U+0370-03FF,U+0400-052F,U+1AB0-1AFF,U+1DC0-1DFF,U+1E00-1FFF,U+2000-206F,U+2070-209F,U+20A0-20CF,U+2100-214F,U+2150-218F,U+2190-21FF,U+2200-22FF,U+25A0-25FF,U+2600-26FF,U+2C60-2C7F,U+A720-A7FF,U+FB00-FB06,U+FEFF,U+FFFD"
arabic_unicodes="U+0020-0040,U+00A0,U+00AB,U+00BB,U+0600-06FF,U+0750-077F,U+0870-08FF,U+200C-200F,U+2010-2027,U+202A-202E,U+2066-2069,U+FB50-FDFF,U+FE70-FEFF"

subset() { # source, output, unicodes, text file, extra options...
  local src="$1" dst="$2" unicodes="$3" text="$4"; shift 4
  "$py" -m fontTools.subset "$src" --output-file="$dst" --unicodes="$unicodes" --text-file="$text" \
    --layout-features='*' --name-IDs='*' --notdef-outline --drop-tables+=DSIG "$@"
  printf '%8d  %s\n' "$(stat -c %s "$dst")" "$(basename "$dst")"
}

for w in Regular Bold; do
  subset "$noto/NotoSans-$w.ttf"        "$out/NotoSans-$w.ttf"        "$latin_unicodes"  "$work/all-text.txt"
  subset "$noto/NotoSansArabicUI-$w.ttf" "$out/NotoSansArabicUI-$w.ttf" "$arabic_unicodes" "$work/all-text.txt"
done

# Face numbers inside Debian's NotoSansCJK-Bold.ttc: 0 JP, 1 KR, 2 SC.
# Only the default layout features, less 'locl' and the vertical ones: the alternates behind the others
# ('aalt', 'jp78', 'trad', width variants ...) and the other regions' glyph forms would double the files,
# and labels are drawn horizontally only. Hinting is dropped; the labels are rasterised at large sizes.
cjk_opts=(--layout-features-=locl,vert,vrt2,vkna,valt,vhal,vpal
          --drop-tables+=VORG,vhea,vmtx --no-hinting)
for face in "2 sc" "0 jp" "1 kr"; do
  set -- $face
  "$py" -m fontTools.subset "$cjk/NotoSansCJK-Bold.ttc" --font-number="$1" --output-file="$out/NotoSansCJK$2-Bold.otf" \
    --text-file="$work/$2.txt" --name-IDs='*' --notdef-outline --drop-tables+=DSIG "${cjk_opts[@]}"
  printf '%8d  %s\n' "$(stat -c %s "$out/NotoSansCJK$2-Bold.otf")" "NotoSansCJK$2-Bold.otf"
done

# The OFL asks for the licence and the copyright notices to travel with the fonts.
{
  echo "The fonts in this folder are subsets of the Noto fonts, made by tools/fonts/subset.sh."
  echo "Noto Sans, Noto Sans Arabic UI: Copyright 2015-2020 Google LLC."
  echo "Noto Sans CJK: Copyright 2014-2021 Adobe (http://www.adobe.com/), with Google LLC."
  echo "They are licensed under the SIL Open Font License, Version 1.1, which follows."
  echo
  # Debian's copyright file carries the licence text as an indented paragraph block.
  awk '/^License: SIL-1.1$/ && seen++ {on=1; next} on && /^[^ ]/ {exit} on {print}' \
    /usr/share/doc/fonts-noto-cjk/copyright | sed -e 's/^ //' -e 's/^\.$//'
} > "$out/OFL.txt"
grep -q "SIL OPEN FONT LICENSE Version 1.1" "$out/OFL.txt" || { echo "could not extract the OFL text" >&2; exit 1; }

du -ch "$out"/*.ttf "$out"/*.otf | tail -1
