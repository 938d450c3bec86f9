#!/usr/bin/env bash
# START → HOME in the window under Xvfb at 60 fps, against the animation and dialog times the chain cannot skip.
# A script presses Enter on the title and waits for the menu's HOME page; the time runs from the log line of the
# press to the end of the run, which the script quits in the frame HOME is reached. Two cases, taken in turns:
# a first start (a new data folder) and a later start (the same data folder again, the account made).
# Prints each run, the medians and the ratio to the mandatory time (goal: 1.5 or less).
#
#   bench/start-home-bench.sh [ROUNDS]        (default 7; env: SIZE, default 1280x720)
#
# Mandatory: the version check's loading dialog opens (0.2 s) and stays its minimum (0.2 s), and the login's wait
# dialog closes (0.2 s) before the menu loads; the wait dialog's own opening is cut short by its closing, and HOME
# is a section of the menu, which does not slide in.
set -euo pipefail

rounds=${1:-7}
size=${SIZE:-1280x720}
mandatory=0.6
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build -c Release "$root/src/Vantor" -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
game="$root/src/Vantor/bin/Release/net10.0/Vantor"
cat >"$out/start.txt" <<'EOF'
1.00 key Enter down
1.05 key Enter up
1.10 wait-page HOME
1.10 quit
EOF

cat >"$out/runs.sh" <<EOF
set -u
"$game" --data-dir "$out/warmup" --window $size --script "$out/start.txt" >/dev/null 2>&1
for r in \$(seq 1 $rounds); do
  "$game" --data-dir "$out/first-\$r" --window $size --script "$out/start.txt" >/dev/null 2>&1
  "$game" --data-dir "$out/first-\$r" --window $size --script "$out/start.txt" >/dev/null 2>&1
done
EOF
xvfb-run -a -s "-screen 0 ${size}x24" bash "$out/runs.sh"

python3 - "$out" "$rounds" "$mandatory" <<'EOF'
import datetime, glob, os, re, statistics, sys
out, rounds, mandatory = sys.argv[1], int(sys.argv[2]), float(sys.argv[3])
stamp = re.compile(r"^(\S+Z) ")
def at(line):
    return datetime.datetime.strptime(stamp.match(line).group(1), "%Y-%m-%dT%H:%M:%S.%fZ")
def span(log):
    lines = open(log, encoding="utf-8").read().splitlines()
    pressed = next((at(l) for l in lines if "[Title] Start pressed." in l), None)
    ended = next((at(l) for l in lines if "[RaylibHost] Window run ended" in l), None)
    if pressed is None or ended is None:
        sys.exit(f"{log}: no press or no end:\n" + "\n".join(lines[-30:]))
    return (ended - pressed).total_seconds()
rows = {"first start": [], "later start": []}
for r in range(1, rounds + 1):
    logs = sorted(glob.glob(f"{out}/first-{r}/logs/vantor-*.log"))
    if len(logs) != 2:
        sys.exit(f"round {r}: {len(logs)} logs")
    text = open(logs[0], encoding="utf-8").read() + open(logs[1], encoding="utf-8").read()
    if "did not get the focus" in text:
        sys.exit(f"round {r}: HOME was not reached")
    rows["first start"].append(span(logs[0]))
    rows["later start"].append(span(logs[1]))
    print(f"run {r}: first start {rows['first start'][-1]:.3f} s, later start {rows['later start'][-1]:.3f} s")
print()
for case, v in rows.items():
    m = statistics.median(v)
    print(f"{case}: median {m:.3f} s, {m / mandatory:.2f}x the mandatory {mandatory:.1f} s")
EOF
