#!/bin/sh
# Regenerates the gallery in docs/screenshots/ from the game itself, under a virtual screen:
#   tools/screenshots.sh
# Needs the .NET SDK and Xvfb (xvfb-run). Every shot starts from fresh progress, so the gallery always
# shows a new player's first level; a shot is a fixed number of frames with the stick held steady.
set -eu
cd "$(dirname "$0")/.."
out=docs/screenshots
mkdir -p "$out"
dotnet build src/Blobworks.Desktop --nologo -v quiet >/dev/null
tmp=$(mktemp -d)
trap 'rm -rf "$tmp"' EXIT

shot() { # name width height frames [walk]
    name=$1 width=$2 height=$3 frames=$4 walk=${5:-}
    set -- --data-dir "$tmp/$name" --screenshot "$out/$name.png" --frames "$frames" --width "$width" --height "$height"
    [ -n "$walk" ] && set -- "$@" --walk "$walk"
    rm -f "$out/$name.png"
    # A virtual screen can lose the race for its display number to another one starting: try again.
    for attempt in 1 2 3; do
        xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project src/Blobworks.Desktop --no-build -- "$@" >"$tmp/$name.log" 2>&1 && break
    done
    if [ ! -s "$out/$name.png" ]; then
        echo "screenshots: $name failed:" >&2
        cat "$tmp/$name.log" >&2
        exit 1
    fi
    echo "$out/$name.png"
}

shot level-arrives 1280 720 100
shot island 1280 720 240
shot sell-shop 1280 720 300 0,0.45
shot heaps 1280 720 520 0,0.45
shot heaps-4x3 800 600 520 0,0.45
shot statue-1080p 1920 1080 760 0,0.45
shot island-corner 1280 720 600 1,-1
