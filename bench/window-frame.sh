#!/usr/bin/env bash
# Window frame times under Xvfb (Mesa's software GL when no GPU): the game scene in play (autoplay)
# for a fixed game time next to two bare raylib programs: bench/BareRaylib (150 lit meshes, 5
# lights) and bench/BarePicture (one recorded game frame drawn by plain raylib calls with the same
# bloom: the limit of the game's own picture), all at 540x960, at the 60 fps cap and uncapped, in one
# run; the game also uncapped without its shadows (SLASHLINE_NO_SHADOWS=1), for what they cost.
# Prints one line per run with the window host's report (SLASHLINE_REPORT=1) and the ratios.
# Usage: bench/window-frame.sh [seconds]   (default 20)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-20}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

dotnet build src/Slashline.Desktop -c Release -o "$out/game" >/dev/null
dotnet build bench/BareRaylib -c Release -o "$out/bare" >/dev/null
dotnet build bench/BarePicture -c Release -o "$out/picture" >/dev/null
screen=(xvfb-run -a -s "-screen 0 1920x1080x24")

run() { # name cap command...
    local name="$1" cap="$2"; shift 2
    local uncapped=0; [ "$cap" = uncapped ] && uncapped=1
    SLASHLINE_REPORT=1 SLASHLINE_UNCAPPED=$uncapped SLASHLINE_NO_SHADOWS=${noshadows:-0} "${screen[@]}" "$@" 2>"$out/$name-$cap.err" >/dev/null || true
    local start frame
    start=$(grep -o 'first frame presented [0-9]* ms' "$out/$name-$cap.err" | grep -o '[0-9]*' || echo '?')
    frame=$(grep '^frame time:' "$out/$name-$cap.err" || echo 'frame time: (no report)')
    echo "$name $cap: start to first frame $start ms; $frame"
    echo "$name $cap $start $(echo "$frame" | grep -o '[0-9.]* fps' | head -1 | grep -o '[0-9.]*') $(echo "$frame" | grep -o '[0-9.]* ms CPU' | head -1 | grep -o '[0-9.]*')" >>"$out/summary"
}

uptime
for cap in capped uncapped; do
    run game "$cap" "$out/game/Slashline" --scene game --autoplay --seconds "$seconds" --size 540x960
    run bare "$cap" "$out/bare/BareRaylib" "$seconds"
    run picture "$cap" "$out/picture/BarePicture" "$seconds"
done
noshadows=1 run game-noshadows uncapped "$out/game/Slashline" --scene game --autoplay --seconds "$seconds" --size 540x960
uptime

echo
awk '
    { start[$1" "$2] = $3; fps[$1" "$2] = $4; cpu[$1" "$2] = $5 }
    END {
        printf "CPU per frame at the cap: game %s ms, bare %s ms, ratio %.2f (goal <= 1.5); bare picture %s ms, ratio %.2f (goal <= 1.1)\n", cpu["game capped"], cpu["bare capped"], cpu["game capped"] / cpu["bare capped"], cpu["picture capped"], cpu["game capped"] / cpu["picture capped"]
        printf "uncapped fps: game %s, bare %s, ratio %.2f (goal >= 0.8); bare picture %s, ratio %.2f (goal >= 1/1.1)\n", fps["game uncapped"], fps["bare uncapped"], fps["game uncapped"] / fps["bare uncapped"], fps["picture uncapped"], fps["game uncapped"] / fps["picture uncapped"]
        printf "uncapped CPU per frame: game %s ms, bare %s ms, bare picture %s ms\n", cpu["game uncapped"], cpu["bare uncapped"], cpu["picture uncapped"]
        printf "shadows: game uncapped without them %s fps (with them %s)\n", fps["game-noshadows uncapped"], fps["game uncapped"]
        printf "start to first frame (capped run): game %s ms, bare %s ms, ratio %.2f\n", start["game capped"], start["bare capped"], start["game capped"] / start["bare capped"]
    }' "$out/summary"
