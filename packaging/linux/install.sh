#!/bin/sh
# Installs Quorrel for the current user under ~/.local: the game in ~/.local/share/quorrel, the
# command ~/.local/bin/quorrel, the menu entry and its icons. Run it from the unpacked folder:
#
#   ./install.sh              # install (again, over an older copy)
#   ./install.sh --uninstall  # remove what it installed; the settings in ~/.config/quorrel stay
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
game="$data/quorrel"
bin="$HOME/.local/bin"

remove() {
  rm -rf "$game"
  rm -f "$bin/quorrel" "$data/applications/quorrel.desktop"
  for f in "$data"/icons/hicolor/*/apps/quorrel.png "$data"/icons/hicolor/*/apps/quorrel.svg; do [ -e "$f" ] && rm -f "$f"; done
  return 0
}

if [ "${1:-}" = "--uninstall" ]; then
  remove
  echo "Quorrel is removed. Its settings stay in ${XDG_CONFIG_HOME:-$HOME/.config}/quorrel."
  exit 0
fi

remove
mkdir -p "$game" "$bin" "$data/applications"
cp -R "$here/quorrel" "$here/libraylib.so" "$here/assets" "$here/licences" "$game/"
ln -s "$game/quorrel" "$bin/quorrel"
for icon in "$here"/icons/hicolor/*/apps/quorrel.*; do
  size=$(basename "$(dirname "$(dirname "$icon")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$icon" "$data/icons/hicolor/$size/apps/"
done
sed "s|^Exec=.*|Exec=\"$game/quorrel\"|" "$here/quorrel.desktop" >"$data/applications/quorrel.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
echo "Quorrel is installed: find it in the menu of games, or run $bin/quorrel."
