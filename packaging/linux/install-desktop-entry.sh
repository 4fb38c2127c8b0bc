#!/bin/sh
# Puts Elemancer into this user's application menu, starting the game from the folder this script is in.
# Run it again after moving the folder; "--remove" takes the entry and the icon away again.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data="${XDG_DATA_HOME:-$HOME/.local/share}"
entry="$data/applications/elemancer.desktop"
icon="$data/icons/hicolor/256x256/apps/elemancer.png"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry" "$icon"
  echo "removed $entry and $icon"
  exit 0
fi

# The folder's path goes into the entry's Exec line in double quotes; characters that would need escaping
# there (and a newline) are refused rather than written half-escaped.
case "$here" in
  *'"'* | *'`'* | *'$'* | *'\'* | *'%'* | *'
'*)
    echo "install-desktop-entry.sh: the folder $here has a character a desktop entry cannot hold (\" \` \$ \\ % or a newline); move the game to a plainer path" >&2
    exit 1
    ;;
esac

if [ ! -x "$here/Elemancer.Desktop" ]; then
  echo "install-desktop-entry.sh: $here/Elemancer.Desktop is missing; run this script from the published game folder" >&2
  exit 1
fi

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/assets/icon.png" "$icon"
tmp="$entry.tmp.$$"
EXEC_LINE="Exec=\"$here/Elemancer.Desktop\"" awk '/^Exec=/ { print ENVIRON["EXEC_LINE"]; next } { print }' "$here/elemancer.desktop" > "$tmp"
mv "$tmp" "$entry"
echo "installed $entry and $icon"
