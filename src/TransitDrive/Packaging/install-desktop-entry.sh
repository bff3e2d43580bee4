#!/bin/sh
# Adds Transit Drive to the desktop's menu, pointing at this folder. Run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
case "$here" in
  *[\"\`\$\\%\|]* | *"
"*)
    echo "install-desktop-entry: the folder's path ($here) has a character a desktop entry cannot hold; move the folder and run this again" >&2
    exit 2 ;;
esac
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
mkdir -p "$apps"
sed "s|@FOLDER@|$here|g" "$here/transit-drive.desktop" > "$apps/transit-drive.desktop.tmp"
mv "$apps/transit-drive.desktop.tmp" "$apps/transit-drive.desktop"
echo "Installed $apps/transit-drive.desktop"
