#!/bin/sh
# Puts Orvanta into this user's application menu: the icon into the icon theme and a menu entry
# that starts this folder's orvanta.sh. Moving the folder means running this again.
set -eu
here=$(dirname "$(readlink -f "$0")")
case $here in
    *[\"\`\$\\]*)
        echo "The folder $here holds a quote, backquote, dollar or backslash, which a menu entry cannot name; move it and run this again." >&2
        exit 1 ;;
esac
data=${XDG_DATA_HOME:-$HOME/.local/share}
mkdir -p "$data/applications" "$data/icons/hicolor/256x256/apps"
cp "$here/orvanta.png" "$data/icons/hicolor/256x256/apps/orvanta.png"
while IFS= read -r line; do
    case $line in
        Exec=*) printf 'Exec="%s/orvanta.sh"\n' "$here" ;;
        *) printf '%s\n' "$line" ;;
    esac
done < "$here/orvanta.desktop" > "$data/applications/orvanta.desktop"
echo "Orvanta is in the application menu: $data/applications/orvanta.desktop"
