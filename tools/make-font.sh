#!/usr/bin/env bash
# Builds the game's font: the first face of WenQuanYi Micro Hei, subset to Latin, general punctuation,
# CJK punctuation, the CJK Unified Ideographs block and full-width forms. The engine cannot read a
# collection (.ttc), so the face is taken out into a plain TrueType file.
# Needs the Debian packages fonts-wqy-microhei and fonttools.
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(dirname "$here")"
src=/usr/share/fonts/truetype/wqy/wqy-microhei.ttc
out="$root/content/Resources/Fonts/WenQuanYiMicroHei.ttf"

if [[ ! -f "$src" ]]; then
  echo "missing $src (apt-get install fonts-wqy-microhei)" >&2
  exit 1
fi
mkdir -p "$(dirname "$out")"

# Debian's pyftsubset runs on the system python, which is where python3-fonttools lives.
pyftsubset "$src" \
  --font-number=0 \
  --unicodes='U+0020-007E,U+00A0-00FF,U+2000-206F,U+3000-303F,U+4E00-9FFF,U+FF00-FFEF' \
  --layout-features='*' \
  --name-IDs='*' \
  --name-languages='*' \
  --notdef-outline \
  --output-file="$out"

echo "$out: $(stat -c %s "$out") bytes"
