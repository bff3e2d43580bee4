#!/usr/bin/env bash
# Builds the folder to give a player: a self-contained, ReadyToRun build for linux-x64 with its
# fonts, icon and desktop entry. Usage: ./publish.sh [OUT]  (default dist/transit-drive)
set -euo pipefail
cd "$(dirname "$0")"
out=${1:-dist/transit-drive}
rm -rf "$out"
dotnet publish src/TransitDrive -c Release -r linux-x64 -o "$out" -nologo -v quiet

# The texts' fonts, so the game reads the same on a machine without them.
fonts=/usr/share/fonts/truetype/dejavu
mkdir -p "$out/fonts"
for f in DejaVuSans.ttf DejaVuSans-Bold.ttf; do
  if [ -f "$fonts/$f" ]; then cp "$fonts/$f" "$out/fonts/"; else echo "publish: $fonts/$f missing; the build falls back to the player's fonts" >&2; fi
done
[ -f /usr/share/doc/fonts-dejavu-core/copyright ] && cp /usr/share/doc/fonts-dejavu-core/copyright "$out/fonts/LICENSE"

dotnet run src/TransitDrive/Tools/DrawIcon.cs -- "$out/transit-drive.png" 256 >/dev/null
cp src/TransitDrive/Packaging/transit-drive.desktop src/TransitDrive/Packaging/install-desktop-entry.sh "$out/"
chmod +x "$out/install-desktop-entry.sh" "$out/TransitDrive"

# It must start from its own folder, wherever the caller stands (and leave this machine's saves alone).
program="$(cd "$out" && pwd)/TransitDrive"
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
(cd / && XDG_CONFIG_HOME="$scratch" XDG_STATE_HOME="$scratch" XDG_DATA_HOME="$scratch" \
  "$program" --headless --level 1 --seconds 5 --publisher embedded >"$scratch/run.txt" 2>&1) \
  || { cat "$scratch/run.txt" >&2; echo "publish: the built program did not run" >&2; exit 1; }
grep -q "Publisher: embedded server at" "$scratch/run.txt" || { echo "publish: the built program did not start its publisher server" >&2; exit 1; }
echo "Published $out ($(du -sh "$out" | cut -f1)): run $out/TransitDrive; $out/install-desktop-entry.sh adds it to the desktop's menu"
