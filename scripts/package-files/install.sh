#!/bin/sh
# Puts Kicklane in your applications menu: the program goes to ~/.local/share/kicklane-game, its menu entry and icon
# beside your other applications' under ~/.local/share. Nothing outside your home folder is touched.
#   ./install.sh            install (again over an older copy)
#   ./install.sh --remove   take the program, the entry and the icon out again (your progress stays)
set -eu

if [ -z "${HOME:-}" ] || [ ! -d "$HOME" ]; then
  echo "install.sh: HOME does not name your home folder; nothing was installed" >&2
  exit 1
fi
case "$HOME" in
  *[\"\`\$\\&|]*|*"
"*) echo "install.sh: your home folder's name cannot be written in a menu entry; run ./kicklane from here instead" >&2; exit 1 ;;
esac

share="$HOME/.local/share"
program="$share/kicklane-game"
entry="$share/applications/kicklane.desktop"
icon="$share/icons/hicolor/256x256/apps/kicklane.png"

case "${1:-}" in
  --remove)
    # Only a folder this script filled is removed.
    if [ -x "$program/kicklane" ]; then rm -rf "$program"; fi
    rm -f "$entry" "$icon"
    echo "Kicklane is out of the menu; your progress stays in $share/kicklane"
    exit 0 ;;
  "") ;;
  *) echo "usage: ./install.sh [--remove]" >&2; exit 2 ;;
esac

here=$(cd "$(dirname "$0")" && pwd)
[ -x "$here/kicklane" ] || { echo "install.sh: run it from the unpacked Kicklane folder" >&2; exit 1; }
if [ "$here" != "$program" ]; then
  rm -rf "$program.new"
  mkdir -p "$share"
  cp -R "$here" "$program.new"
  rm -rf "$program"
  mv "$program.new" "$program"
fi
mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$program/kicklane.png" "$icon"
sed -e "s|^Exec=.*|Exec=\"$program/kicklane\"|" -e "s|^Icon=.*|Icon=$icon|" -e "/^Icon=/a TryExec=$program/kicklane" \
  "$program/kicklane.desktop" >"$entry"
chmod 644 "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then
  update-desktop-database "$(dirname "$entry")" >/dev/null 2>&1 || true
fi
echo "Kicklane is in your applications menu (program in $program)"
