#!/usr/bin/env bash
# Builds the framework's own small font, drawn where a game brings no font of its own: the game's
# WenQuanYi Micro Hei cut down to Latin, Latin-1, general and CJK punctuation, full-width forms and the
# 3755 common Chinese characters (the first level of GB 2312).
# Needs fonttools on the system python (Debian package fonttools).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(dirname "$here")"
src="$root/content/Resources/Fonts/WenQuanYiMicroHei.ttf"
out="$root/src/NFramework/content/Fonts/WenQuanYiMicroHei.ttf"
chars="$(mktemp)"
trap 'rm -f "$chars"' EXIT

# Rows 16 to 55 of GB 2312 hold its first level, ordered by reading.
/usr/bin/python3 - "$chars" <<'PY'
import sys
out = []
for row in range(0xB0, 0xD8):
    for cell in range(0xA1, 0xFF):
        try:
            out.append(bytes([row, cell]).decode("gb2312"))
        except UnicodeDecodeError:
            pass
open(sys.argv[1], "w", encoding="utf-8").write("".join(out))
PY

mkdir -p "$(dirname "$out")"
/usr/bin/python3 -m fontTools.subset "$src" \
  --unicodes='U+0020-007E,U+00A0-00FF,U+2000-206F,U+3000-303F,U+FF00-FFEF' \
  --text-file="$chars" \
  --name-IDs='*' \
  --name-languages='*' \
  --notdef-outline \
  --output-file="$out"

echo "$out: $(stat -c %s "$out") bytes, $(wc -m < "$chars") common characters"
