#!/usr/bin/python3
"""Takes the offering and instrument icons out of Debian's Noto Color Emoji font.

Every ResName in the offering and instrument tables must appear in ICONS below; the script stops
with an error when one is missing, so a new table row cannot ship without its picture.
Run: /usr/bin/python3 tools/make-icons.py   (needs fonts-noto-color-emoji and python3-fonttools)
"""
import json
import struct
import sys
from pathlib import Path

from fontTools.ttLib import TTFont

ROOT = Path(__file__).resolve().parent.parent
RES = ROOT / "content" / "Resources"
EMOJI_FONT = Path("/usr/share/fonts/truetype/noto/NotoColorEmoji.ttf")

# folder under UIItem -> (table file, {ResName: codepoint})
ICONS = {
    "GongPin": ("Configs/GongPin.json", {
        "xiang": 0x1F56F,     # candle, standing in for a stick of incense
        "apple": 0x1F34E,
        "orange": 0x1F34A,
        "tea": 0x1F375,
        "peach": 0x1F351,
        "mooncake": 0x1F96E,
        "hongbao": 0x1F9E7,   # red envelope
        "yuanbao": 0x1F4B0,   # money bag, the nearest picture to a gold ingot
    }),
    "FaQi": ("Configs/FaQi.json", {
        "fozhu": 0x1F4FF,     # prayer beads
        "tongling": 0x1F514,  # bell
        "guqian": 0x1FA99,    # coin
        "pixiu": 0x1F48E,     # gem: the beast guards treasure
        "jubaopen": 0x1F3FA,  # amphora as the treasure bowl
    }),
}


def png_size(data: bytes) -> tuple[int, int]:
    if data[:8] != b"\x89PNG\r\n\x1a\n":
        raise ValueError("not a PNG")
    return struct.unpack(">II", data[16:24])


def main() -> int:
    if not EMOJI_FONT.is_file():
        print(f"missing {EMOJI_FONT} (apt-get install fonts-noto-color-emoji)", file=sys.stderr)
        return 1
    font = TTFont(str(EMOJI_FONT))
    cmap = font.getBestCmap()
    strike = font["CBDT"].strikeData[0]

    failed = False
    for folder, (table, icons) in ICONS.items():
        rows = json.loads((RES / table).read_text(encoding="utf-8"))
        for row in rows:
            if row["ResName"] not in icons:
                print(f"{table}: row {row['Id']} names icon '{row['ResName']}' that has no codepoint here",
                      file=sys.stderr)
                failed = True
        out_dir = RES / "UIItem" / folder
        out_dir.mkdir(parents=True, exist_ok=True)
        for name, cp in icons.items():
            glyph = cmap.get(cp)
            if glyph is None or glyph not in strike:
                print(f"U+{cp:X} ({name}) has no colour picture in {EMOJI_FONT.name}", file=sys.stderr)
                failed = True
                continue
            data = strike[glyph].imageData
            w, h = png_size(data)
            target = out_dir / f"{name}.png"
            target.write_bytes(data)
            print(f"UIItem/{folder}/{name}  U+{cp:X}  {w}x{h}  {len(data)} bytes")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
