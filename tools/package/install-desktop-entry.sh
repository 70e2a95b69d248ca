#!/bin/sh
# Adds Blobworks to the desktop's applications menu, for this user, as the game lies here:
#   ./install-desktop-entry.sh            (run it again after moving the folder)
#   ./install-desktop-entry.sh --remove   (takes the entry and the icon away again)
# Writes ~/.local/share/applications/blobworks.desktop and the icon under ~/.local/share/icons.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
entry="$data/applications/blobworks.desktop"
icon="$data/icons/hicolor/256x256/apps/blobworks.png"

if [ "${1:-}" = "--remove" ]; then
    rm -f "$entry" "$icon"
    echo "Removed $entry and $icon."
    exit 0
fi

# A desktop entry's values escape a backslash; its Exec line also quotes the program's path and doubles a %.
string() { printf '%s' "$1" | sed 's/\\/\\\\/g'; }
exec_path() { printf '%s' "$1" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g'; }

mkdir -p "$(dirname "$entry")" "$(dirname "$icon")"
cp "$here/assets/icon/blobworks.png" "$icon"
{
    while IFS= read -r line; do
        case $line in
            Exec=*) printf 'Exec="%s"\n' "$(exec_path "$here/blobworks")" ;;
            *) printf '%s\n' "$line" ;;
        esac
    done < "$here/blobworks.desktop"
    printf 'Path=%s\nTryExec=%s\n' "$(string "$here")" "$(string "$here/blobworks")"
} > "$entry.tmp"
mv "$entry.tmp" "$entry"
if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database "$data/applications" >/dev/null 2>&1 || true; fi
echo "Blobworks is in the applications menu ($entry)."
