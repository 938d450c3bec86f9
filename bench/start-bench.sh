#!/usr/bin/env bash
# Headless start-up as a whole process: one frame, then exit, with the built content read from its on-disk cache
# (warm) and built from the sources (VANTOR_BUILD_CACHE= turns the cache off), taken in turns so that the machine's
# drift hits both alike. Prints each run's wall time, the medians and the warm ÷ cold ratio. Then, where xvfb-run
# is found, the window under Xvfb the same way: from launch to the title's first frame and to the menu (the start
# pressed on the first frame, the login and the content check answered by the embedded server).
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

command -v xvfb-run >/dev/null 2>&1 || { echo "no xvfb-run: window start-up not measured"; exit 0; }
# A script's first frame is the title's; each dump line is stamped as it arrives.
printf '0 dump\n0 key Enter tap\n0 wait-scene MenuScene\n0 dump\n0 quit\n' >"$out/menu.txt"
cat >"$out/window.py" <<'PY'
import os, statistics, subprocess, sys, time
game, out, rounds = sys.argv[1], sys.argv[2], int(sys.argv[3])
def run(cache):
    env = dict(os.environ, VANTOR_BUILD_CACHE=cache)
    t0 = time.monotonic()
    p = subprocess.Popen([game, "--script", f"{out}/menu.txt", "--data-dir", f"{out}/wdata", "--window", "1280x720"],
                         stdout=subprocess.PIPE, stderr=subprocess.DEVNULL, text=True, env=env)
    stamps = [(time.monotonic() - t0) * 1000 for line in p.stdout if line.startswith('{"dump"')]
    p.wait()
    if len(stamps) != 2: sys.exit(f"a run printed {len(stamps)} dumps, not 2")
    return stamps
run(f"{out}/build-cache")
rows = {"warm": [], "no cache": []}
for _ in range(rounds):
    rows["warm"].append(run(f"{out}/build-cache"))
    rows["no cache"].append(run(""))
med = {}
for k, v in rows.items():
    med[k] = (statistics.median(t for t, _ in v), statistics.median(m for _, m in v))
    print(f"window {k:8}: title {' '.join(f'{t:.0f}' for t, _ in v)} ms; menu {' '.join(f'{m:.0f}' for _, m in v)} ms")
(wt, wm), (ct, cm) = med["warm"], med["no cache"]
print(f"median to the title {wt:.0f} ms warm, {ct:.0f} ms no cache (ratio {wt / ct:.2f}); "
      f"to the menu {wm:.0f} ms warm, {cm:.0f} ms no cache (ratio {wm / cm:.2f})")
PY
xvfb-run -a -s "-screen 0 1920x1080x24" python3 "$out/window.py" "$game" "$out" "$rounds"
