#!/usr/bin/env bash
# Time to the first presented frame under Xvfb, as a whole process: an empty window (the same window host with an
# engine that holds nothing) against the game's title, taken in turns in one X server so that the machine's drift
# hits both alike. Each launch is timed from just before it starts to its "First frame presented" log line.
# Prints each run, the medians and the title ÷ empty ratio (goal: 1.5 or less).
#
#   bench/first-frame-bench.sh [ROUNDS]        (default 9; env: SIZE, default 1920x1080; BUILD, default release)
#
# BUILD=release times both programs as the desktop release is made (published, precompiled: see README,
# "Release build"); BUILD=debug times the plain Release builds that `dotnet run` starts, compiled as they run.
set -euo pipefail

rounds=${1:-9}
size=${SIZE:-1920x1080}
build=${BUILD:-release}
rid=${RID:-linux-x64}
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

for p in src/Vantor bench/Vantor.EmptyWindow; do
  name=$(basename "$p")
  if [ "$build" = release ]; then
    dotnet publish -c Release -r "$rid" --self-contained false -p:PublishReadyToRun=true "$root/$p" -o "$out/$name" \
      -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
  else
    dotnet build -c Release "$root/$p" -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
    ln -s "$root/$p/bin/Release/net10.0" "$out/$name"
  fi
done
game="$out/Vantor/Vantor"
empty="$out/Vantor.EmptyWindow/Vantor.EmptyWindow"

# One X server for every run; the first round of each warms the disk and the content build cache.
cat >"$out/runs.sh" <<EOF
set -u
launch() { # NAME RUN COMMAND...: the launch time in Unix ms, then the run's log
  local name=\$1 run=\$2; shift 2
  echo \$(( \$(date +%s%N) / 1000000 )) >"$out/\$name-\$run.start"
  "\$@" >"$out/\$name-\$run.log" 2>&1
}
for r in \$(seq 0 $rounds); do
  launch empty \$r "$empty" $size 1
  launch title \$r "$game" --data-dir "$out/data" --window $size --frames 1
done
EOF
xvfb-run -a -s "-screen 0 ${size}x24" bash "$out/runs.sh"

python3 - "$out" "$rounds" <<'EOF'
import re, statistics, sys
out, rounds = sys.argv[1], int(sys.argv[2])
pat = re.compile(r"First frame presented at (\d+) Unix ms")
rows = {"empty": [], "title": []}
for r in range(1, rounds + 1):
    for case in rows:
        text = open(f"{out}/{case}-{r}.log").read()
        m = pat.search(text)
        if not m:
            sys.exit(f"{case} run {r} logged no first frame:\n{text[-2000:]}")
        start = int(open(f"{out}/{case}-{r}.start").read())
        rows[case].append(int(m.group(1)) - start)
    print(f"run {r}: empty window {rows['empty'][-1]} ms, title {rows['title'][-1]} ms, ratio {rows['title'][-1] / rows['empty'][-1]:.2f}")
me, mt = statistics.median(rows["empty"]), statistics.median(rows["title"])
ratios = [t / e for e, t in zip(rows["empty"], rows["title"])]
print(f"\nmedian: empty window {me:.0f} ms, title {mt:.0f} ms; title / empty, run by run, median {statistics.median(ratios):.2f}")
EOF
