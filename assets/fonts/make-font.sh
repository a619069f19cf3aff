#!/usr/bin/env bash
# Builds quarry.otf: the Simplified Chinese face of Noto Sans CJK, cut down to the characters the game
# shows. raylib bakes only the glyphs it is handed and cannot open a .ttc collection, so the game ships
# this small single-face .otf instead. The characters are written to chars.txt first: printable ASCII,
# every character of the string tables (assets/strings), and any other character the code holds (a
# developer scene's label, a log line), in code-point order. Run this script after changing a table
# and commit the font with chars.txt.
#   Needs (Debian): apt-get install fonts-noto-cjk libharfbuzz-bin
set -euo pipefail
cd "$(dirname "$0")"

collection=/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc
face=2   # JP, KR, SC, TC, HK in that order in Debian's collection

fail() { echo "make-font.sh: $*" >&2; exit 1; }

command -v hb-subset >/dev/null || fail "hb-subset not found (apt-get install libharfbuzz-bin)"
[ -f "$collection" ] || fail "$collection not found (apt-get install fonts-noto-cjk)"
tables=(../strings/*.json)
[ -f "${tables[0]}" ] || fail "no string tables in assets/strings"

# UTF-8's byte order is code-point order, so a byte-wise sort leaves the characters in code-point order
{
    for c in $(seq 32 126); do printf "\\$(printf '%03o' "$c")"; done
    printf '\n'
    find ../../src -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' -print0 \
        | xargs -0 cat "${tables[@]}" | LC_ALL=C grep -o $'[\xC2-\xF4][\x80-\xBF]*' | LC_ALL=C sort -u | tr -d '\n'
    printf '\n'
} > chars.txt

# A different packaging of the collection could reorder its faces; the wrong face would still
# build, only with Japanese or Traditional glyph shapes, so check the name rather than trust the index.
if command -v fc-scan >/dev/null; then
    name=$(fc-scan --format '%{index} %{postscriptname}\n' "$collection" | awk -v f="$face" '$1 == f { print $2 }')
    case "$name" in
        *CJKsc-*) ;;
        *) fail "face $face of $collection is '$name', not the Simplified Chinese (SC) face" ;;
    esac
else
    echo "make-font.sh: fc-scan not found, cannot confirm that face $face is the SC face" >&2
fi

tmp=$(mktemp quarry.otf.XXXXXX)
trap 'rm -f "$tmp"' EXIT
hb-subset --face-index="$face" "$collection" --text-file=chars.txt -o "$tmp"
[ -s "$tmp" ] || fail "hb-subset wrote nothing"
chmod 644 "$tmp"
mv "$tmp" quarry.otf
trap - EXIT
echo "quarry.otf: $(wc -c < quarry.otf) bytes, $(tr -d '\n' < chars.txt | wc -m) characters requested"
