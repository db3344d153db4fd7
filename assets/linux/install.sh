#!/bin/sh
# Installs Tavizo for the current user: the game folder under ~/.local/share/tavizo, a menu entry and
# its icon. Run it from the unpacked game folder (sh assets/linux/install.sh); run it again to update.
# It writes nothing outside the home folder.
set -eu
here=$(cd "$(dirname "$0")/../.." && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
target=$data/tavizo
mkdir -p "$data"
if [ "$here" != "$target" ]; then
    rm -rf "$target.new"
    cp -R "$here" "$target.new"
    rm -rf "$target"
    mv "$target.new" "$target"
fi
chmod +x "$target/Tavizo.Desktop"
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$target/assets/icons/tavizo.png" "$data/icons/hicolor/256x256/apps/tavizo.png"
sed "s|@BIN@|\"$target/Tavizo.Desktop\"|" "$target/assets/linux/tavizo.desktop" > "$data/applications/tavizo.desktop"
echo "Tavizo is installed: start it from the applications menu, or run $target/Tavizo.Desktop"
