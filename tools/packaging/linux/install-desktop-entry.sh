#!/bin/sh
# Adds Lanekeep to your desktop's application menu, pointing at this folder.
# Run it again after moving the folder; remove the entry with: install-desktop-entry.sh --remove
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
entry="$apps/lanekeep.desktop"

if [ "${1:-}" = "--remove" ]; then
  rm -f "$entry"
  echo "Removed $entry"
  exit 0
fi
if [ ! -x "$here/Lanekeep" ]; then
  echo "install-desktop-entry.sh: no Lanekeep program beside this script (in $here)." >&2
  exit 1
fi
case "$here" in
  *'"'*|*'\'*|*'`'*|*'$'*)
    echo "install-desktop-entry.sh: the folder name $here has characters a menu entry cannot hold; move the game elsewhere." >&2
    exit 1 ;;
esac

mkdir -p "$apps"
# Exec is quoted so that a folder with spaces works; Path makes the game's folder its working directory.
sed -e "s|^Exec=.*|Exec=\"$here/Lanekeep\"|" \
    -e "s|^Icon=.*|Icon=$here/lanekeep.png|" \
    -e "/^Terminal=/a Path=$here" \
    "$here/lanekeep.desktop" > "$entry.tmp"
mv "$entry.tmp" "$entry"
chmod 644 "$entry"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Added $entry"
