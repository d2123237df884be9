#!/bin/sh
# Puts Knockabout in the desktop's application menu, pointing at this folder: a .desktop file
# needs absolute paths, and only the player's machine knows where the archive was unpacked.
set -eu
here="$(cd "$(dirname "$0")" && pwd)"
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
# the folder name escaped for sed's replacement, so any path works
dir="$(printf '%s' "$here" | sed 's/[\\&|]/\\&/g')"
sed "s|@DIR@|$dir|g" "$here/knockabout.desktop" > "$apps/knockabout.desktop"
chmod +x "$apps/knockabout.desktop"
echo "Knockabout added to the menu: $apps/knockabout.desktop"
