#!/bin/sh
# Puts Tavizo into the desktop's application menu, for this user only: the launcher into
# ~/.local/share/applications and the icon into ~/.local/share/icons (or under $XDG_DATA_HOME).
# The game stays in this folder; run this again after moving the folder. --uninstall takes both out.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
apps=$data/applications
icons=$data/icons/hicolor/256x256/apps

refresh() {
    if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$apps" 2>/dev/null || true; fi
    if command -v gtk-update-icon-cache >/dev/null 2>&1; then gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true; fi
}

if [ "${1:-}" = "--uninstall" ]; then
    rm -f "$apps/tavizo.desktop" "$icons/tavizo.png"
    refresh
    echo "Tavizo is out of the application menu; this folder and your saved games are left as they were."
    exit 0
elif [ $# -gt 0 ]; then
    echo "usage: $0 [--uninstall]" >&2
    exit 2
fi

for f in Tavizo tavizo.desktop tavizo.png; do
    if [ ! -f "$here/$f" ]; then
        echo "install.sh: $f is missing from $here; unpack the whole Tavizo folder and run this script from it" >&2
        exit 1
    fi
done

# The launcher names this folder's program by its full path. A newline cannot be written in a
# launcher at all; the characters the launcher's quoting treats specially are escaped.
nl=$(printf '\nx'); nl=${nl%x}
case "$here" in *"$nl"*)
    echo "install.sh: the folder's path has a line break in it, which a launcher cannot name; move the folder" >&2
    exit 1 ;;
esac
exec_path=$(printf '%s' "$here/Tavizo" | sed -e 's/\\/\\\\\\\\/g' -e 's/["`$]/\\\\&/g' -e 's/%/%%/g')

chmod +x "$here/Tavizo"
mkdir -p "$apps" "$icons"
cp "$here/tavizo.png" "$icons/tavizo.png.new" && mv "$icons/tavizo.png.new" "$icons/tavizo.png"
EXEC="\"$exec_path\"" awk '/^Exec=/ { print "Exec=" ENVIRON["EXEC"]; next } { print }' "$here/tavizo.desktop" > "$apps/tavizo.desktop.new"
mv "$apps/tavizo.desktop.new" "$apps/tavizo.desktop"
refresh
echo "Tavizo is in the application menu (Games). Start it from there, or run: \"$here/Tavizo\""
