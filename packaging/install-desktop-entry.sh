#!/bin/sh
# Puts Gridiron in the desktop's menu for this user: gridiron.desktop, pointed at the game in this folder, and its
# icon. Run it again after moving the folder; delete ~/.local/share/applications/gridiron.desktop to undo it.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
icons="$data/icons/hicolor/256x256/apps"
mkdir -p "$data/applications" "$icons"
cp "$here/gridiron.png" "$icons/gridiron.png"
# In the entry, a path in double quotes writes \ " ` and $ with a backslash before them, and that backslash twice
# (the file's own escape); the sed below that puts the path in takes one level more.
exe=$(printf '%s/Gridiron' "$here" | sed -e 's/[\\"`$]/\\\\\\\\&/g' -e 's/[|&]/\\&/g')
sed -e "s|^Exec=.*|Exec=\"$exe\"|" "$here/gridiron.desktop" > "$data/applications/gridiron.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "Gridiron is in the menu now: $data/applications/gridiron.desktop"
