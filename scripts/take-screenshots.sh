#!/usr/bin/env bash
# Retakes the README's pictures from the real game in a virtual display, driven with xdotool:
#   docs/menu.png, docs/table.png, docs/attack.png, docs/defence.png, docs/touchdown.png and docs/screenshot.png.
# Needs Xvfb, xdotool and ImageMagick (import, convert). Usage: scripts/take-screenshots.sh [path/to/Gridiron.dll]
set -euo pipefail
cd "$(dirname "$0")/.."
docs=$PWD/docs

game=${1:-}
if [ -z "$game" ]; then
  out=$(mktemp -d)
  dotnet build src/Gridiron.Desktop -c Release -o "$out" -v q --nologo >/dev/null
  game=$out/Gridiron.dll
fi

work=$(mktemp -d)
pids=()
cleanup() { for p in "${pids[@]}"; do kill "$p" 2>/dev/null || true; done; }
trap cleanup EXIT

# A display of our own, so the pictures are 1280x720 whatever screen this runs on.
display=71
while [ -e "/tmp/.X11-unix/X$display" ]; do display=$((display + 1)); done
Xvfb ":$display" -screen 0 1280x720x24 -nolisten tcp >"$work/xvfb.log" 2>&1 &
pids+=($!)
export DISPLAY=":$display"
sleep 1

# Runs the game in $1 (its data and working folder) with seed $2, matches opening on side $3 (attack or defence) when
# given and not "-", and any further options; sets $pid and $win.
start() {
  mkdir -p "$1"
  local dir=$1 seed=$2 side=()
  [ -n "${3:-}" ] && [ "$3" != "-" ] && side=(--first-side "$3")
  shift $(($# < 3 ? $# : 3))
  (cd "$dir" && exec dotnet "$game" --data-dir "$dir/data" --seed "$seed" "${side[@]}" --width 1280 --height 720 "$@" >"$dir/out.txt" 2>&1) &
  pid=$!
  pids+=("$pid")
  win=$(timeout 30 xdotool search --sync --pid "$pid" | head -1)
  sleep 2
}

stop() { kill "$pid" 2>/dev/null || true; wait "$pid" 2>/dev/null || true; }

# A click as a mouse makes it: the pointer rests on the button first, then a press and release with no gap.
click() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.1; xdotool click 1; }

# The game's own screenshot key; copies the picture it wrote to $2. Pictures are named by the second, so wait one.
capture() {
  local before
  before=$(grep -c "Screen captured to" "$1/data/gridiron.log" || true)
  sleep 1.1
  xdotool keydown x; sleep 0.08; xdotool keyup x
  for _ in $(seq 50); do
    [ "$(grep -c "Screen captured to" "$1/data/gridiron.log" || true)" -gt "$before" ] && break
    sleep 0.1
  done
  cp "$(grep "Screen captured to" "$1/data/gridiron.log" | tail -1 | sed 's/.*Screen captured to //')" "$2"
}

# The menu and the table a few weeks into a season: the bot plays three matches first, without a window.
league=$work/league
mkdir -p "$league"
dotnet "$game" --headless --autoplay --matches 3 --data-dir "$league/data" --seed 11 >"$league/autoplay.txt" 2>&1
start "$league" 5
capture "$league" "$docs/menu.png"
click 895 635
capture "$league" "$docs/table.png"
stop

# An attack: first the holder at the whistle, his team-mates setting off ahead, then a drag up the field with the stick
# under the pointer and a team-mate lit in the broken ring.
attack=$work/attack
start "$attack" 3 attack
click 1115 635
sleep 2.2
capture "$attack" "$docs/screenshot.png"
xdotool mousemove --window "$win" 1000 600; sleep 0.1; xdotool mousedown 1; sleep 0.1
xdotool mousemove --window "$win" 1000 520
capture "$attack" "$docs/attack.png"
xdotool mouseup 1
stop

# A defence: steer the defender up the field towards the attackers, and keep the first frame that shows the holder's
# violet double ring and the defender's yellow diamond together.
defence=$work/defence
start "$defence" 2 defence
click 1115 635
sleep 3.2
xdotool mousemove --window "$win" 1050 600; sleep 0.1; xdotool mousedown 1; sleep 0.1
xdotool mousemove --window "$win" 1050 530
for _ in $(seq 60); do
  import -window root "$defence/frame.png"
  violet=$(convert "$defence/frame.png" -fuzz 9% -fill black +opaque "rgb(165,90,255)" -fill white -opaque "rgb(165,90,255)" -format '%[fx:int(mean*w*h)]' info:)
  yellow=$(convert "$defence/frame.png" -fuzz 9% -fill black +opaque "rgb(245,197,24)" -fill white -opaque "rgb(245,197,24)" -format '%[fx:int(mean*w*h)]' info:)
  if [ "$violet" -gt 40 ] && [ "$yellow" -gt 40 ]; then
    cp "$defence/frame.png" "$docs/defence.png"
    break
  fi
  sleep 0.1
done
xdotool mouseup 1
stop

# A touchdown: the bot plays in the window until the banner comes up in the user's blue (the band's left end).
touchdown=$work/touchdown
start "$touchdown" 5 attack --autoplay --matches 1
found=
for _ in $(seq 600); do
  import -window root "$touchdown/frame.png"
  rgb=$(convert "$touchdown/frame.png" -format '%[fx:int(255*p{20,290}.r)] %[fx:int(255*p{20,290}.g)] %[fx:int(255*p{20,290}.b)]' info:)
  read -r r g b <<<"$rgb"
  if [ "$b" -gt 150 ] && [ "$r" -lt 90 ] && [ "$g" -lt 140 ]; then
    sleep 0.4
    import -window root "$docs/touchdown.png"
    found=yes
    break
  fi
  sleep 0.15
done
[ -n "$found" ] || echo "no touchdown banner seen: docs/touchdown.png not retaken" >&2
stop

echo "pictures written to $docs"
