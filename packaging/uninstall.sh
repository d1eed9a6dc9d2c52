#!/bin/sh
# Removes what install.sh put in place. Saves, settings, screenshots and logs stay: they are the player's.
set -eu
[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set." >&2; exit 1; }
share=${XDG_DATA_HOME:-$HOME/.local/share}
case $share in /*) ;; *) share=$HOME/.local/share ;; esac
state=${XDG_STATE_HOME:-$HOME/.local/state}
case $state in /*) ;; *) state=$HOME/.local/state ;; esac
game=$HOME/.local/lib/vantage

# the command only if it is still ours
if [ -L "$HOME/.local/bin/vantage" ] && [ "$(readlink "$HOME/.local/bin/vantage")" = "$game/Vantage" ]; then
  rm -f -- "$HOME/.local/bin/vantage"
fi
rm -f -- "$share/applications/vantage.desktop" "$share/icons/hicolor/256x256/apps/vantage.png"
rm -rf -- "$game"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$share/applications" || true

echo "Vantage is removed."
echo "Your saves and settings are kept in $share/vantage and the logs in $state/vantage;"
echo "delete those folders too to forget everything."
