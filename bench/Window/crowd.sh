#!/usr/bin/env bash
# Frame rate of the meadow in a real window, without and with a crowd of extra monsters, taken in turns in the
# same session so both see the same machine load. Needs Xvfb (xvfb-run) on a server.
#
#   bench/Window/crowd.sh [extra monsters (200)] [rounds (3)] [frames per run (180)]
#
# Prints each run's interleaved medians (world step, painting, presenting) from the game's --perf summary and the
# median frame rate of each case over all rounds. GAME=path/to/Silkfang.dll runs another build (default: Release).
set -euo pipefail
extra=${1:-200}
rounds=${2:-3}
frames=${3:-180}
root=$(cd "$(dirname "$0")/../.." && pwd)
game=${GAME:-$root/src/Desktop/bin/Release/net10.0/Silkfang.dll}
[ -f "$game" ] || dotnet build -c Release "$root/src/Desktop" >/dev/null
run() {
    local n=$1 data
    data=$(mktemp -d)
    xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$game" --scene Level_Meadow --frames "$frames" --seed 4 --perf --windowed \
        --crowd "$n" --data-dir "$data" >/dev/null 2>&1 || true
    local line
    line=$(grep -E 'Scene "Level_Meadow" \(interleaved\)' "$data/log.txt" | tail -1)
    rm -rf "$data"
    echo "$line" | sed -E "s/^.*\(interleaved\): /crowd $n: /"
}
declare -a base=() crowd=()
for r in $(seq "$rounds"); do
    a=$(run 0); echo "$a"; base+=("$(echo "$a" | sed -E 's/.*\(([0-9.]+) fps\).*/\1/')")
    b=$(run "$extra"); echo "$b"; crowd+=("$(echo "$b" | sed -E 's/.*\(([0-9.]+) fps\).*/\1/')")
done
median() { printf '%s\n' "$@" | sort -g | awk '{a[NR]=$1} END {print (NR % 2) ? a[(NR+1)/2] : (a[NR/2] + a[NR/2+1]) / 2}'; }
echo "median fps: level alone $(median "${base[@]}"), with $extra extra monsters $(median "${crowd[@]}")"
