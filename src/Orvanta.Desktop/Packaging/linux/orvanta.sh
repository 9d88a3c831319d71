#!/bin/sh
# Starts Orvanta from the folder it was unpacked to, wherever this script is called from (a link
# in ~/bin included). The game brings its own .NET runtime; nothing needs to be installed.
here=$(dirname "$(readlink -f "$0")")
exec "$here/orvanta" "$@"
