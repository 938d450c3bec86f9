#!/usr/bin/env bash
# Headless start-up as a whole process: one frame, then exit, with the built content read from its on-disk cache
# (warm) and built from the sources (VANTOR_BUILD_CACHE= turns the cache off), taken in turns so that the machine's
# drift hits both alike. Prints each run's wall time, the medians and the warm ÷ cold ratio.
#
#   bench/start-bench.sh [ROUNDS]        (default 7)
set -euo pipefail

rounds=${1:-7}
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build -c Release "$root/src/Vantor" -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
game="$root/src/Vantor/bin/Release/net10.0/Vantor"
export VANTOR_BUILD_CACHE="$out/build-cache"

run() { # prints milliseconds of one run
  local t0 t1
  t0=$(date +%s%N)
  "$@" --headless --frames 1 --data-dir "$out/data" >/dev/null 2>&1
  t1=$(date +%s%N)
  echo $(( (t1 - t0) / 1000000 ))
}

run "$game" >/dev/null   # fills the build cache and warms the disk
warm=(); cold=()
for _ in $(seq 1 "$rounds"); do
  warm+=("$(run "$game")")
  cold+=("$(VANTOR_BUILD_CACHE= run "$game")")
done
median() { printf '%s\n' "$@" | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
mw=$(median "${warm[@]}"); mc=$(median "${cold[@]}")
echo "warm cache ms: ${warm[*]}"
echo "no cache ms:   ${cold[*]}"
echo "median warm $mw ms, no cache $mc ms, ratio $(awk -v a="$mw" -v b="$mc" 'BEGIN {printf "%.2f", a / b}')"
