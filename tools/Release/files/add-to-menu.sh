#!/bin/sh
# Puts Marbleton House in the applications menu: a launcher that starts the game in this folder,
# and its icon. Run it again after moving the folder; --remove takes both out again.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
launcher=$data/applications/marbleton-house.desktop

if [ "${1:-}" = "--remove" ]; then
  rm -f "$launcher"
  for size in 256 128 64 32; do rm -f "$data/icons/hicolor/${size}x${size}/apps/marbleton-house.png"; done
  echo "removed $launcher"
  exit 0
fi

# A launcher cannot name a path with a line break, and desktops fail to find one with a % in it.
case $here in *"
"*|*%*) echo "add-to-menu: the folder's path holds a line break or a %; move the game to another folder" >&2; exit 1 ;; esac

for size in 256 128 64 32; do
  mkdir -p "$data/icons/hicolor/${size}x${size}/apps"
  cp "$here/icons/hicolor/${size}x${size}/apps/marbleton-house.png" "$data/icons/hicolor/${size}x${size}/apps/"
done

# The path is quoted as the launcher format asks: \ " ` $ escaped inside the quotes, and every
# backslash doubled again by its string escaping.
exe=$(printf '%s\n' "$here/MarbletonHouse" | sed -e 's/\\/\\\\\\\\/g' -e 's/"/\\\\"/g' -e 's/`/\\\\`/g' -e 's/\$/\\\\$/g')
mkdir -p "$data/applications"
{
  grep -v '^Exec=' "$here/marbleton-house.desktop"
  printf 'Exec="%s"\n' "$exe"
} > "$launcher.tmp"
mv "$launcher.tmp" "$launcher"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
echo "added $launcher"
