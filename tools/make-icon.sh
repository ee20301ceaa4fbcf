#!/usr/bin/env bash
# Renders tools/art/app_icon.svg at the sizes Windows shows (16 to 256 pixels) and packs them into
# content/Windows/app_icon.ico, the icon the Windows program carries in its file. Each size is stored as
# PNG inside the icon file, which every Windows since Vista reads. Needs librsvg2-bin and python3.
set -euo pipefail
cd "$(dirname "$0")/.."
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
sizes=(16 24 32 48 64 128 256)
for s in "${sizes[@]}"; do
  rsvg-convert -w "$s" -h "$s" tools/art/app_icon.svg -o "$work/$s.png"
done
python3 - "$work" content/Windows/app_icon.ico "${sizes[@]}" <<'PY'
import struct, sys
work, out, sizes = sys.argv[1], sys.argv[2], [int(s) for s in sys.argv[3:]]
images = [open(f"{work}/{s}.png", "rb").read() for s in sizes]
# ICONDIR, then one ICONDIRENTRY per image (a width or height of 256 is written as 0), then the images.
data = struct.pack("<HHH", 0, 1, len(images))
offset = 6 + 16 * len(images)
for s, png in zip(sizes, images):
    data += struct.pack("<BBBBHHII", s % 256, s % 256, 0, 0, 1, 32, len(png), offset)
    offset += len(png)
open(out, "wb").write(data + b"".join(images))
PY
echo "wrote content/Windows/app_icon.ico (${sizes[*]} px)"
