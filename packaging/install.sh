#!/bin/sh
# Installs Vantage for this user only (no root): the game into ~/.local/lib/vantage, a `vantage` command into
# ~/.local/bin, and the menu entry and icon under ~/.local/share. Run it from the unpacked folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set." >&2; exit 1; }
[ -x "$here/Vantage" ] || { echo "install.sh: run me from the unpacked game folder (no Vantage beside me)." >&2; exit 1; }
share=${XDG_DATA_HOME:-$HOME/.local/share}
case $share in /*) ;; *) share=$HOME/.local/share ;; esac
game=$HOME/.local/lib/vantage
bin=$HOME/.local/bin

if [ "$here" != "$game" ]; then
  # a new version replaces the old one whole; saves live elsewhere and are not touched
  rm -rf -- "$game"
  mkdir -p -- "$game"
  cp -R -- "$here"/. "$game"/
fi
mkdir -p -- "$bin" "$share/applications" "$share/icons/hicolor/256x256/apps"
ln -sfn -- "$game/Vantage" "$bin/vantage"
# the entry names the game by its full path (quoted in Exec, for homes with spaces); sed's own specials escaped
exe=$(printf '%s\n' "$game/Vantage" | sed 's/[\\&|]/\\&/g')
sed "s|@EXEC@|$exe|g" "$game/vantage.desktop" > "$share/applications/vantage.desktop"
cp -- "$game/vantage.png" "$share/icons/hicolor/256x256/apps/vantage.png"
# menus pick the entry up on their own; these only hurry them along where they exist
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$share/icons/hicolor" || true

echo "Vantage is installed in $game."
echo "Start it from the applications menu, or run: $bin/vantage"
case ":${PATH:-}:" in *":$bin:"*) ;; *) echo "($bin is not on your PATH; the full path above works.)" ;; esac
echo "To remove it: $game/uninstall.sh"
