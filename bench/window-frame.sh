#!/usr/bin/env bash
# Window frame times under Xvfb (Mesa's software GL when no GPU): the game scene in play (autoplay)
# for a fixed game time next to two bare raylib programs: bench/BareRaylib (150 lit meshes, 5
# lights) and bench/BarePicture (8 game frames recorded over the same stretch of game time as the
# game's run, their UI included, drawn in turn by plain raylib calls with the same bloom: the limit
# of the game's own picture), all at 540x960, at the 60 fps cap
# and uncapped; the game also uncapped without its shadows (SLASHLINE_NO_SHADOWS=1), for what they
# cost. The runs are interleaved over a number of rounds (a shared machine's load comes and goes)
# and each figure is the median of its rounds. Prints one line per run with the window host's
# report (SLASHLINE_REPORT=1), then the medians and the ratios. The game is its native release, as
# it ships (a JIT build also spends a core's quarter on tiered compilation for its first seconds),
# and the bare programs are built native the same way; the bare 150-mesh program also runs
# uncapped as a JIT build, which makes more frames than its native build.
# Usage: bench/window-frame.sh [seconds] [rounds]   (default 20 s, 3 rounds)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds="${1:-20}"
rounds="${2:-3}"
out="$(mktemp -d)"
trap 'rm -rf "$out"' EXIT

# Quiet unless it fails: then its output says why.
native() { # project folder
    nice -n 15 dotnet publish "$1" -c Release -r linux-x64 -p:PublishAot=true -o "$out/$2" --artifacts-path "$out/build-$2" >"$out/build.log" 2>&1 ||
        { cat "$out/build.log" >&2; exit 1; }
}
native src/Slashline.Desktop game
native bench/BareRaylib bare
native bench/BarePicture picture
# The bare program also as a JIT build: it makes more frames that way than built native (the
# game fewer), so the game is held against the faster of the two.
nice -n 15 dotnet build bench/BareRaylib -c Release -o "$out/bare-jit" --artifacts-path "$out/build-bare-jit" >"$out/build.log" 2>&1 ||
    { cat "$out/build.log" >&2; exit 1; }
screen=(xvfb-run -a -s "-screen 0 1920x1080x24")

run() { # name cap command...
    local name="$1" cap="$2"; shift 2
    local uncapped=0; [ "$cap" = uncapped ] && uncapped=1
    SLASHLINE_REPORT=1 SLASHLINE_UNCAPPED=$uncapped SLASHLINE_NO_SHADOWS=${noshadows:-0} "${screen[@]}" "$@" 2>"$out/$name-$cap.err" >/dev/null || true
    local start frame
    start=$(grep -o 'first frame presented [0-9]* ms' "$out/$name-$cap.err" | grep -o '[0-9]*' || echo '?')
    frame=$(grep '^frame time:' "$out/$name-$cap.err" || echo 'frame time: (no report)')
    echo "$name $cap (load $(cut -d' ' -f1 /proc/loadavg)): start to first frame $start ms; $frame"
    # The game's frame-time distribution (median, 99th percentile, frames over 25 ms).
    local times p50=? p99=? long=?
    if times=$(grep '^frame times:' "$out/$name-$cap.err"); then
        echo "  $times"
        p50=$(sed -n 's/.*median \([0-9.]*\) ms.*/\1/p' <<<"$times")
        p99=$(sed -n 's/.*99th \([0-9.]*\),.*/\1/p' <<<"$times")
        long=$(sed -n 's/.*; \([0-9]*\) of [0-9]* frames over.*/\1/p' <<<"$times")
    fi
    echo "$name $cap $start $(echo "$frame" | grep -o '[0-9.]* fps' | head -1 | grep -o '[0-9.]*') $(echo "$frame" | grep -o '[0-9.]* ms CPU' | head -1 | grep -o '[0-9.]*') $p50 $p99 $long" >>"$out/summary"
}

uptime
for ((round = 1; round <= rounds; round++)); do
    echo "round $round of $rounds"
    for cap in capped uncapped; do
        run game "$cap" "$out/game/Slashline" --scene game --autoplay --seconds "$seconds" --size 540x960
        run bare "$cap" "$out/bare/BareRaylib" "$seconds"
        run picture "$cap" "$out/picture/BarePicture" "$seconds" $((seconds * 60)) --frames 8
    done
    run bare-jit uncapped dotnet "$out/bare-jit/BareRaylib.dll" "$seconds"
    noshadows=1 run game-noshadows uncapped "$out/game/Slashline" --scene game --autoplay --seconds "$seconds" --size 540x960
done
uptime

echo
echo "medians of $rounds rounds of $seconds s:"
awk '
    function median(key, field,    n, i, j, t, v) {
        n = split(runs[key, field], v, " ")
        for (i = 2; i <= n; i++) for (j = i; j > 1 && v[j - 1] + 0 > v[j] + 0; j--) { t = v[j]; v[j] = v[j - 1]; v[j - 1] = t }
        return n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2
    }
    { k = $1 " " $2; runs[k, "start"] = runs[k, "start"] " " $3; runs[k, "fps"] = runs[k, "fps"] " " $4; runs[k, "cpu"] = runs[k, "cpu"] " " $5
      runs[k, "p50"] = runs[k, "p50"] " " $6; runs[k, "p99"] = runs[k, "p99"] " " $7; runs[k, "long"] = runs[k, "long"] " " $8 }
    END {
        gc = median("game capped", "cpu"); bc = median("bare capped", "cpu"); pc = median("picture capped", "cpu")
        gu = median("game uncapped", "fps"); bu = median("bare uncapped", "fps"); pu = median("picture uncapped", "fps")
        printf "CPU per frame at the cap: game %.1f ms, bare %.1f ms, ratio %.2f (goal <= 1.5); bare picture %.1f ms, ratio %.2f (goal <= 1.1)\n", gc, bc, gc / bc, pc, gc / pc
        printf "frames per second at the cap: game %.1f, bare %.1f, bare picture %.1f (the cap: 60)\n", median("game capped", "fps"), median("bare capped", "fps"), median("picture capped", "fps")
        printf "the game'"'"'s frame times at the cap: median %.1f ms, 99th percentile %.1f ms, %d frames over 25 ms\n", median("game capped", "p50"), median("game capped", "p99"), median("game capped", "long")
        printf "uncapped fps: game %.1f, bare %.1f, ratio %.2f (goal >= 0.8); bare picture %.1f, ratio %.2f (goal >= 1/1.1 = 0.91)\n", gu, bu, gu / bu, pu, gu / pu
        bj = median("bare-jit uncapped", "fps")
        printf "uncapped fps, the bare program as a JIT build: %.1f, the game'"'"'s ratio to it %.2f (goal >= 0.8)\n", bj, gu / bj
        printf "uncapped CPU per frame: game %.1f ms, bare %.1f ms, bare picture %.1f ms\n", median("game uncapped", "cpu"), median("bare uncapped", "cpu"), median("picture uncapped", "cpu")
        printf "shadows: game uncapped without them %.1f fps (with them %.1f)\n", median("game-noshadows uncapped", "fps"), gu
        gs = median("game capped", "start"); bs = median("bare capped", "start")
        printf "start to first frame (capped run, native builds): game %d ms, bare %d ms, ratio %.2f\n", gs, bs, gs / bs
    }' "$out/summary"
