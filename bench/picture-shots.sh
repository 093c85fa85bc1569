#!/usr/bin/env bash
# Seeded pictures of every scene, to compare two builds' looks (bench/picture-diff.py DIR_A DIR_B):
# each scene's input is recorded headless once (the game played by the autoplay bot, seed 3), then
# replayed in a real window under Xvfb with a screenshot of its last frame, in portrait (540x960) and
# landscape (960x540). Recordings are kept in OUT/rec and reused, so two builds see the same frames.
# Usage: bench/picture-shots.sh OUT [BUILD_DIR]   (BUILD_DIR: a built Slashline folder; default: build this tree)
set -euo pipefail
cd "$(dirname "$0")/.."
out="$1"
bin="${2:-}"
mkdir -p "$out/rec"
if [ -z "$bin" ]; then
    bin="$(mktemp -d)"
    trap 'rm -rf "$bin"' EXIT
    nice -n 15 dotnet build src/Slashline.Desktop -c Release -o "$bin" >/dev/null
fi
screen=(xvfb-run -a -s "-screen 0 1920x1080x24")

# scene:frames:autoplay. The game late enough to have enemies, pieces and popups on the track.
for entry in game:900:1 game:1500:1 showcase:200:0 physics:150:0 effects:200:0 blade-demo:200:0 end-card:200:0; do
    IFS=: read -r scene frames auto <<<"$entry"
    for size in 540x960 960x540; do
        rec="$out/rec/$scene-$frames-$size.txt"
        if [ ! -f "$rec" ]; then
            flags=(--headless --scene "$scene" --seed 3 --frames "$frames" --size "$size" --record "$rec")
            [ "$auto" = 1 ] && flags+=(--autoplay)
            "$bin/Slashline" "${flags[@]}" >/dev/null
        fi
        "${screen[@]}" "$bin/Slashline" --replay "$rec" --screenshot "$out/$scene-$frames-$size.png" >/dev/null 2>&1 \
            || echo "$scene $frames $size: the replay failed" >&2
    done
done
ls "$out"/*.png | wc -l | xargs echo "pictures:"
