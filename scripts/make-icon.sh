#!/usr/bin/env bash
# Draws the game's icon, content/icon.png (256 x 256): a football with its laces on a field-green tile, and makes the
# platforms' own icon files from it: packaging/gridiron.ico (the Windows executable's icon) and packaging/gridiron.icns
# (the macOS application's). In both, the 256-pixel picture is content/icon.png byte for byte (the release tests check
# that); the smaller ones are scaled from it.
#
#   scripts/make-icon.sh            draws icon.png, then makes the .ico and the .icns from it
#   scripts/make-icon.sh --derive   only makes the .ico and the .icns from the icon.png there is
#
# The three files are kept in the repository; run this (it needs ImageMagick's convert) only to change the picture.
set -euo pipefail
cd "$(dirname "$0")/.."
convert=/usr/bin/convert
[ -x "$convert" ] || convert=convert
png=content/icon.png

if [ "${1:-}" != "--derive" ]; then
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
    -composite -strip -depth 8 -define png:compression-level=9 "$png"
  echo "wrote $png"
fi

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Little- and big-endian integers as raw bytes.
bytes() { local v=$1 n=$2 order=$3 i s=""; for ((i = 0; i < n; i++)); do
  if [ "$order" = le ]; then s+=$(printf '\\x%02x' $(((v >> (8 * i)) & 255))); else s+=$(printf '\\x%02x' $(((v >> (8 * (n - 1 - i))) & 255))); fi
done; printf "$s"; }

scaled() { # scaled SIZE: a PNG of the icon at SIZE pixels (the 256 one is the icon itself)
  local f="$work/$1.png"
  if [ "$1" = 256 ]; then cp "$png" "$f"; else "$convert" "$png" -filter Lanczos -resize "$1x$1" -strip -depth 8 -define png:compression-level=9 "PNG32:$f"; fi
  echo "$f"
}

# .ico: a directory of PNG pictures (Windows reads PNG entries at every size); a width or height of 256 is written 0.
sizes=(16 24 32 48 64 256)
{
  bytes 0 2 le; bytes 1 2 le; bytes ${#sizes[@]} 2 le
  offset=$((6 + 16 * ${#sizes[@]}))
  for s in "${sizes[@]}"; do
    f=$(scaled "$s"); n=$(stat -c %s "$f")
    bytes $((s & 255)) 1 le; bytes $((s & 255)) 1 le; bytes 0 1 le; bytes 0 1 le
    bytes 1 2 le; bytes 32 2 le; bytes "$n" 4 le; bytes "$offset" 4 le
    offset=$((offset + n))
  done
  for s in "${sizes[@]}"; do cat "$work/$s.png"; done
} > packaging/gridiron.ico
echo "wrote packaging/gridiron.ico"

# .icns: the 'icns' header, then one PNG entry for each size macOS asks for (icp4 16, icp5 32, icp6 64, ic07 128,
# ic08 256), each with its type and length; every length is big-endian and counts its own 8-byte header.
types=(icp4:16 icp5:32 icp6:64 ic07:128 ic08:256)
total=8
for t in "${types[@]}"; do f=$(scaled "${t#*:}"); total=$((total + 8 + $(stat -c %s "$f"))); done
{
  printf 'icns'; bytes "$total" 4 be
  for t in "${types[@]}"; do
    f="$work/${t#*:}.png"
    printf '%s' "${t%%:*}"; bytes $((8 + $(stat -c %s "$f"))) 4 be; cat "$f"
  done
} > packaging/gridiron.icns
echo "wrote packaging/gridiron.icns"
