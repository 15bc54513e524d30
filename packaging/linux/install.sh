#!/usr/bin/env sh
# Installs this unpacked build for the current user: the game into ~/.local/lib/mechmorph, a
# launcher into ~/.local/bin, the menu entry and the icon where desktops look for them.
# Run it again to update; `./install.sh --uninstall` takes it all away (saves stay).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
lib=$HOME/.local/lib/mechmorph
bin=$HOME/.local/bin
if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib" "$bin/MechMorph" "$data/applications/mechmorph.desktop" "$data/icons/hicolor/256x256/apps/mechmorph.png"
  echo "MechMorph removed (your saves in $data/mechmorph stay)."
  exit 0
fi
if [ "$here" = "$lib" ]; then echo "This copy is the installed one; run install.sh from the unpacked folder." >&2; exit 1; fi
mkdir -p "$lib" "$bin" "$data/applications" "$data/icons/hicolor/256x256/apps"
rm -rf "$lib"
cp -R "$here" "$lib"
ln -sf "$lib/MechMorph" "$bin/MechMorph"
sed "s|^Exec=.*|Exec=$lib/MechMorph|" "$here/mechmorph.desktop" > "$data/applications/mechmorph.desktop"
cp "$here/mechmorph.png" "$data/icons/hicolor/256x256/apps/mechmorph.png"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$data/applications" >/dev/null 2>&1 || true
echo "MechMorph installed: run 'MechMorph' or pick it from the games menu."
