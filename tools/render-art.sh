#!/usr/bin/env bash
# Renders our SVG art in tools/art/ to the PNG pictures under content/Resources/: the table below, and
# every offering and instrument picture (tools/art/GongPin/*.svg, tools/art/FaQi/*.svg to UIItem/...).
# Fails when a row of the offering or instrument table names a picture that has no drawing.
# Nine-slice pictures also get <name>.png.meta.json: {"border":[left,bottom,right,top]} in pixels,
# the edges that must keep their size when the picture is stretched.
# Needs the Debian packages librsvg2-bin and fonts-wqy-microhei (the art's text uses that font).
set -euo pipefail
here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(dirname "$here")"
art="$here/art"
res="$root/content/Resources"

if ! fc-list | grep -q "WenQuanYi Micro Hei"; then
  echo "WenQuanYi Micro Hei is not installed (apt-get install fonts-wqy-microhei); text would fall back" >&2
  exit 1
fi

# source svg | target under Resources | width | height | nine-slice border (left bottom right top) or -
table=(
  "bg_shrine.svg|UI/bg_shrine.png|1080|1920|-"
  "bg_login.svg|UI/bg_login.png|1080|1920|-"
  "god.svg|UI/god.png|760|960|-"
  "god_glow.svg|UI/god_glow.png|900|1100|-"
  "logo.svg|UI/logo.png|860|300|-"
  "app_icon.svg|UI/app_icon.png|256|256|-"
  "btn_red.svg|UI/btn_red.png|240|96|36 36 36 36"
  "btn_gold.svg|UI/btn_gold.png|240|96|36 36 36 36"
  "panel.svg|UI/panel.png|256|256|60 60 60 60"
  "item_bg.svg|UI/item_bg.png|200|120|20 20 20 20"
  "tip_bg.svg|UI/tip_bg.png|200|80|36 32 36 32"
  "banner_bg.svg|UI/banner_bg.png|480|112|80 26 80 34"
  "btn_close.svg|UI/btn_close.png|96|96|-"
  "icon_coin.svg|UI/icon_coin.png|96|96|-"
  "icon_fortune.svg|UI/icon_fortune.png|96|96|-"
  "check_on.svg|UI/check_on.png|72|72|-"
  "check_off.svg|UI/check_off.png|72|72|-"
  "toggle_on.svg|UI/toggle_on.png|160|80|-"
  "toggle_off.svg|UI/toggle_off.png|160|80|-"
  "white.svg|UI/white.png|8|8|-"
  "focus_ring.svg|UI/focus_ring.png|96|96|30 30 30 30"
  "guide_pointer.svg|UI/guide_pointer.png|120|150|-"
  "slider_knob.svg|UI/slider_knob.png|96|96|-"
  "ad_video_poster.svg|Ads/video_poster.png|1080|1920|-"
  "ad_banner.svg|Ads/banner.png|800|100|-"
  "ad_landing.svg|Ads/landing.png|840|1100|-"
)

for row in "${table[@]}"; do
  IFS='|' read -r src dst w h border <<<"$row"
  out="$res/$dst"
  mkdir -p "$(dirname "$out")"
  rsvg-convert -w "$w" -h "$h" -f png -o "$out" "$art/$src"
  if [[ $border != - ]]; then
    read -r l b r t <<<"$border"
    if (( l + r >= w || b + t >= h )); then
      echo "$dst: border $border leaves nothing to stretch in ${w}x${h}" >&2
      exit 1
    fi
    printf '{"border":[%d,%d,%d,%d]}\n' "$l" "$b" "$r" "$t" >"$out.meta.json"
  fi
  echo "$dst ${w}x${h} $(stat -c %s "$out") bytes"
done

# Item pictures: drawn for a box of 170 x 160, rendered at twice that so large windows stay sharp.
for folder in GongPin FaQi; do
  out_dir="$res/UIItem/$folder"
  mkdir -p "$out_dir"
  rm -f "$out_dir"/*.png
  for svg in "$art/$folder"/*.svg; do
    name="$(basename "$svg" .svg)"
    rsvg-convert -w 340 -h 320 -f png -o "$out_dir/$name.png" "$svg"
    echo "UIItem/$folder/$name.png 340x320 $(stat -c %s "$out_dir/$name.png") bytes"
  done
  missing="$(python3 -c '
import json, os, sys
rows = json.load(open(sys.argv[1], encoding="utf-8"))
print(" ".join(r["ResName"] for r in rows if not os.path.isfile(os.path.join(sys.argv[2], r["ResName"] + ".svg"))))
' "$res/Configs/$folder.json" "$art/$folder")"
  if [[ -n $missing ]]; then
    echo "Configs/$folder.json names pictures with no drawing in tools/art/$folder: $missing" >&2
    exit 1
  fi
done
