#!/usr/bin/env bash
# The release's figures for the README, measured side by side in one run: the release folder's and
# archive's sizes; process start to first presented frame of the release, the JIT build and a bare
# raylib program (open a window, clear, present: bench/BareRaylib first-frame, run by the JIT and built
# native); and the peak resident memory of the release and of the JIT build over a windowed 10 s game. The release's start-up is also
# taken with Mesa's shader cache off (a first launch: every program compiled), and its steps
# (SLASHLINE_STARTUP=1: when each ended, the median over the rounds). The first frame is the game's
# own (its first step drawn: meshes, post-processing, UI), timed when its buffer swap has returned.
# Windows open on a private Xvfb screen. Needs what .ci/install-deps installs, plus GNU time (Debian's `time`).
# Usage: bench/release-figures.sh [rounds]   (start-up rounds, interleaved; default 7)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds=${1:-7}
work=$(mktemp -d)
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$work"; }
trap cleanup EXIT

echo "building the release, the JIT build and the bare program..." >&2
# Quiet unless it fails: then its output says why.
quiet() { "$@" >"$work/build.log" 2>&1 || { cat "$work/build.log" >&2; exit 1; }; }
quiet dotnet publish src/Slashline.Desktop -c Release -r linux-x64 -o "$work/slashline" --artifacts-path "$work/build"
quiet dotnet build src/Slashline.Desktop -c Release --artifacts-path "$work/build"
quiet dotnet build bench/BareRaylib -c Release --artifacts-path "$work/build"
# The bare program native too, as the release is: no runtime start or JIT in its figure either.
quiet dotnet publish bench/BareRaylib -c Release -r linux-x64 -p:PublishAot=true -o "$work/bare-native" --artifacts-path "$work/build-native"
release="$work/slashline/Slashline"
jit="$work/build/bin/Slashline.Desktop/release/Slashline.dll"
bare="$work/build/bin/BareRaylib/release/BareRaylib.dll"
bare_native="$work/bare-native/BareRaylib"

display=:$((90 + RANDOM % 400))
Xvfb "$display" -screen 0 1920x1080x24 -nolisten tcp >/dev/null 2>&1 &
xvfb_pid=$!
sleep 1
export DISPLAY=$display SLASHLINE_REPORT=1
# Runs are started from a folder of their own: the release finds its content beside itself.
mkdir -p "$work/elsewhere"
cd "$work/elsewhere"

# first_frame LOG COMMAND...: the figure, with the run's standard error kept in $work/LOG.
first_frame() { local log=$work/$1; shift; "$@" 2>&1 >/dev/null | tee -a "$log" | sed -n 's/^startup: first frame presented \([0-9]*\) ms.*/\1/p'; }
declare -A times
for ((i = 0; i < rounds; i++)); do
    times[bare]+="$(first_frame bare dotnet "$bare" first-frame) "
    times[native]+="$(first_frame native "$bare_native" first-frame) "
    times[release]+="$(SLASHLINE_STARTUP=1 first_frame release "$release" --frames 1) "
    times[jit]+="$(first_frame jit dotnet "$jit" --frames 1) "
    # Mesa's shader cache off: every program compiled from source, as on a first launch.
    times[cold]+="$(MESA_SHADER_CACHE_DISABLE=true SLASHLINE_STARTUP=1 first_frame cold "$release" --frames 1) "
done
peak_kb() { /usr/bin/time -f %M -o "$work/rss" "$@" >/dev/null 2>&1; cat "$work/rss"; }
rss_release=$(peak_kb "$release" --autoplay --seconds 10)
rss_jit=$(peak_kb dotnet "$jit" --autoplay --seconds 10)

summary() { tr ' ' '\n' <<<"$1" | grep . | sort -n | awk '{ v[NR] = $1 } END { printf "%d %d %d", v[1], v[int((NR + 1) / 2)], v[NR] }'; }
read -r bmin bmed bmax <<<"$(summary "${times[bare]}")"
read -r nmin nmed nmax <<<"$(summary "${times[native]}")"
read -r rmin rmed rmax <<<"$(summary "${times[release]}")"
read -r jmin jmed jmax <<<"$(summary "${times[jit]}")"
read -r cmin cmed cmax <<<"$(summary "${times[cold]}")"
folder=$(du -sb "$work/slashline" | cut -f1)
archive=$(stat -c %s "$work/slashline.zip")
mb() { awk -v b="$1" 'BEGIN { printf "%.2f MB", b / 1e6 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { printf "%.2f", a / b }'; }
echo "release folder: $(mb "$folder") ($(ls -R "$work/slashline" | grep -c . ) entries); archive: $(mb "$archive")"
echo "first frame presented, ms after process start, min / median / max of $rounds:"
echo "  bare raylib program: $bmin / $bmed / $bmax"
echo "  bare program, native: $nmin / $nmed / $nmax"
echo "  release:             $rmin / $rmed / $rmax   (median $(ratio "$rmed" "$bmed") x bare, $(ratio "$rmed" "$nmed") x the native bare)"
echo "  JIT build:           $jmin / $jmed / $jmax   (median $(ratio "$jmed" "$bmed") x bare)"
echo "  release, cold shader cache: $cmin / $cmed / $cmax   (median $(ratio "$cmed" "$bmed") x bare)"
echo "peak resident memory, windowed 10 s autoplay game: release $((rss_release / 1024)) MB, JIT build $((rss_jit / 1024)) MB"
# "startup phases, ms after process start: main entered 14 command line 14 scene built 81 ...": each
# step's median, in the order of the first run.
steps() {
    sed -n 's/^startup phases, ms after process start: //p' "$work/$1" | awk '
    { name = ""
      for (i = 1; i <= NF; i++)
          if ($i ~ /^[0-9]+$/) { if (!(name in count)) order[++steps] = name; v[name, ++count[name]] = $i; name = "" }
          else name = name == "" ? $i : name " " $i }
    END {
        for (s = 1; s <= steps; s++) {
            m = order[s]; n = count[m]
            for (i = 1; i <= n; i++) a[i] = v[m, i] + 0
            for (i = 2; i <= n; i++) { x = a[i]; for (j = i - 1; j >= 1 && a[j] > x; j--) a[j + 1] = a[j]; a[j + 1] = x }
            line = line (s > 1 ? ", " : "  ") m " " a[int((n + 1) / 2)]
        }
        print line
    }'
}
echo "the release's start-up, each step's end, median ms after process start:"
steps release
echo "the same, cold shader cache:"
steps cold
