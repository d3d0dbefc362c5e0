#!/bin/sh
# Puts FarmFactory in this user's application menu, starting the game from the folder this script is in.
# Run it again after moving the folder. To remove: delete farmfactory.desktop from
# ${XDG_DATA_HOME:-~/.local/share}/applications and farmfactory.png from its icons/hicolor/256x256/apps.
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
case "$here" in
  *"
"*) echo "install-desktop-entry: the folder's path has a line break; move the game elsewhere" >&2; exit 1 ;;
esac
[ -x "$here/FarmFactory" ] || { echo "install-desktop-entry: no FarmFactory program beside this script" >&2; exit 1; }
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps="$data/applications"
icons="$data/icons/hicolor/256x256/apps"
mkdir -p "$apps" "$icons"
cp "$here/farmfactory.png" "$icons/farmfactory.png"

# Exec takes a quoted argument (\ " ` $ escaped), and the file format escapes \ once more and % as %%.
exe=$(printf '%s' "$here/FarmFactory" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')
tmp="$apps/.farmfactory.desktop.$$"
trap 'rm -f "$tmp"' EXIT
while IFS= read -r line; do
  case "$line" in
    Exec=*) printf 'Exec="%s"\n' "$exe" ;;
    TryExec=*) printf 'TryExec=%s\n' "$(printf '%s' "$here/FarmFactory" | sed -e 's/\\/\\\\/g')" ;;
    *) printf '%s\n' "$line" ;;
  esac
done < "$here/farmfactory.desktop" > "$tmp"
mv "$tmp" "$apps/farmfactory.desktop"
trap - EXIT
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" || true
echo "FarmFactory added to the application menu ($apps/farmfactory.desktop)"
