#!/bin/sh
# Adds Lanefall to the applications menu of this user, for the game in this folder:
# a desktop entry in ~/.local/share/applications that starts this folder's Lanefall by its
# absolute path, and the icon in ~/.local/share/icons. Nothing is written outside those two.
#
# Usage: ./install.sh              add (or update, after the folder moved) the menu entry
#        ./install.sh --uninstall  remove the menu entry and the icon again
set -eu

data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/lanefall.desktop"
icon="$data/icons/hicolor/128x128/apps/lanefall.png"

refresh() {
    # Menus pick the change up by themselves; these only make it quicker where they are installed.
    command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
    command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

case "${1:-}" in
    --uninstall)
        rm -f "$entry" "$icon"
        refresh
        echo "install: Lanefall removed from the menu ($entry, $icon)"
        exit 0 ;;
    "") ;;
    -h|--help) sed -n '2,7p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "install: unknown option '$1' (use --uninstall to remove)" >&2; exit 2 ;;
esac

here=$(cd "$(dirname "$0")" && pwd)
[ -x "$here/Lanefall" ] || { echo "install: no Lanefall program beside this script in $here" >&2; exit 1; }
case "$here" in
    *'"'* | *'`'* | *'$'* | *'\'* | *'|'* | *'&'* | *'%'*) echo "install: the folder's name holds a character a menu entry cannot quote: $here" >&2; exit 1 ;;
esac

mkdir -p "$data/applications" "$(dirname "$icon")"
cp "$here/lanefall.png" "$icon"
tmp="$entry.tmp.$$"
# The menu entry of the folder, with the program's and the icon's absolute paths in place of the relative ones.
sed -e "s|^Exec=.*|Exec=\"$here/Lanefall\"|" -e "s|^Icon=.*|Icon=$icon|" -e "/^Path=/d" "$here/lanefall.desktop" >"$tmp"
echo "Path=$here" >>"$tmp"
chmod 644 "$tmp"
mv "$tmp" "$entry"
refresh
echo "install: Lanefall added to the menu ($entry); it starts $here/Lanefall"
