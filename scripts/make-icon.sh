#!/usr/bin/env bash
# Draws the game's icon, content/icon.png (256 x 256): a football with its laces on a field-green tile.
# The PNG is kept in the repository; run this (it needs ImageMagick's convert) only to change the picture.
set -euo pipefail
cd "$(dirname "$0")/.."
convert=/usr/bin/convert
[ -x "$convert" ] || convert=convert
"$convert" -size 256x256 xc:none \
  -fill '#2e7d32' -draw 'roundrectangle 8,8 247,247 44,44' \
  -stroke '#ffffff' -strokewidth 6 -fill none -draw 'line 36,200 220,200' -draw 'line 36,56 220,56' \
  \( -size 256x256 xc:none -fill '#8d4a1f' -stroke '#4a230c' -strokewidth 6 \
     -draw 'ellipse 128,128 98,58 0,360' \
     -stroke '#ffffff' -strokewidth 7 -draw 'line 82,128 174,128' \
     -strokewidth 6 -draw 'line 96,114 96,142' -draw 'line 114,114 114,142' -draw 'line 132,114 132,142' \
     -draw 'line 150,114 150,142' -draw 'line 168,114 168,142' \
     -stroke '#ffffff' -strokewidth 5 -draw 'line 48,104 48,152' -draw 'line 208,104 208,152' \
     -background none -virtual-pixel transparent -distort SRT -35 \) \
  -composite -strip -depth 8 -define png:compression-level=9 content/icon.png
echo "wrote content/icon.png"
