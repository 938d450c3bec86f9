#!/usr/bin/env bash
# Window drawing under Xvfb (software GL): the title and the stress stage, uncapped, taken in turns in one run so
# that the machine's drift hits both alike. Prints each run's figures, the medians and the stress ÷ title ratio.
#
#   bench/window-bench.sh [ROUNDS]        (default 3; env: TITLE_SECONDS, STRESS_SECONDS, STRESS_WARMUP, SIZE)
#
# The stress stage fills up over its first twenty-odd seconds; only what follows STRESS_WARMUP counts.
set -euo pipefail

rounds=${1:-3}
title_seconds=${TITLE_SECONDS:-8}
stress_seconds=${STRESS_SECONDS:-40}
stress_warmup=${STRESS_WARMUP:-25}
size=${SIZE:-1920x1080}
root=$(cd "$(dirname "$0")/.." && pwd)
out=$(mktemp -d)
trap 'rm -rf "$out"' EXIT

dotnet build -c Release "$root/src/Vantor" -v q -nologo >"$out/build.log" 2>&1 || { cat "$out/build.log"; exit 1; }
game="$root/src/Vantor/bin/Release/net10.0/Vantor"

# One X server for every run: the inner script is what runs under it.
cat >"$out/runs.sh" <<EOF
set -u
for r in \$(seq 1 $rounds); do
  VANTOR_FPS_WARMUP=1 "$game" --data-dir "$out/data" --window $size --fps 0 --seconds $title_seconds \
    >"$out/title-\$r.log" 2>&1
  VANTOR_FPS_WARMUP=$stress_warmup "$game" --data-dir "$out/data" --window $size --fps 0 --seconds $stress_seconds \
    --battle inf-stress --seed 3 >"$out/stress-\$r.log" 2>&1
done
EOF
xvfb-run -a -s "-screen 0 ${size}x24" bash "$out/runs.sh"

# "[Fps] 84.4 fps mean, 66.0 fps 1 % low over 350 frames (4.1 s); draw 2.03 ms, swap 9.78 ms, game 0.02 ms per frame."
python3 - "$out" "$rounds" <<'EOF'
import re, statistics, sys
out, rounds = sys.argv[1], int(sys.argv[2])
pat = re.compile(r"\[Fps\] ([\d.]+) fps mean, ([\d.]+) fps 1 % low over (\d+) frames .*draw ([\d.]+) ms, swap ([\d.]+) ms, game ([\d.]+) ms")
rows = {"title": [], "stress": []}
for case in rows:
    for r in range(1, rounds + 1):
        text = open(f"{out}/{case}-{r}.log").read()
        m = pat.search(text)
        if not m:
            sys.exit(f"{case} run {r} logged no frame figures:\n{text[-2000:]}")
        fps, low, frames, draw, swap, game = map(float, m.groups())
        rows[case].append(dict(fps=fps, low=low, frame=1000 / fps, draw=draw, swap=swap, game=game, frames=frames))
        print(f"{case:6} run {r}: {fps:6.1f} fps, 1 % low {low:6.1f}, frame {1000/fps:6.2f} ms "
              f"(draw {draw:6.2f}, swap {swap:6.2f}, game {game:5.2f}) over {int(frames)} frames")
med = {c: {k: statistics.median(x[k] for x in v) for k in v[0]} for c, v in rows.items()}
print()
print("| case | fps | 1 % low | frame ms | draw ms | swap ms | game ms |")
print("|---|---|---|---|---|---|---|")
for c, m in med.items():
    print(f"| {c} | {m['fps']:.1f} | {m['low']:.1f} | {m['frame']:.2f} | {m['draw']:.2f} | {m['swap']:.2f} | {m['game']:.2f} |")
ratios = [s["frame"] / t["frame"] for t, s in zip(rows["title"], rows["stress"])]
print(f"\nstress frame / title frame, run by run: {', '.join(f'{x:.2f}' for x in ratios)}; median {statistics.median(ratios):.2f}")
EOF
