"""Plays every story stage headless over several seeds and prints one row per stage: win rate, mean survived
time, mean score, mean kills, and how many runs stalled (reached the time limit with the battle still going: a
stage the bot cannot finish). Each run gets a data folder of its own, so no run's account or stamina affects
another; the runs go in parallel processes.

The character is steered by the program's --autoplay bot when the build has one; without it the runs measure a
character that never moves or draws (how long a stage takes to wear down a player who does nothing)."""
import argparse
import concurrent.futures
import json
import os
import statistics
import subprocess
import sys
import tempfile
import time

REPO = os.path.abspath(os.path.join(os.path.dirname(__file__), "..", ".."))


def story_stages():
    with open(os.path.join(REPO, "content", "stage", "story", "Stories.json"), encoding="utf-8") as f:
        chapters = json.load(f)["chapterList"]
    return [s["id"] for c in chapters for s in c["stages"]]


def has_option(program, option):
    out = subprocess.run(program + ["--help"], capture_output=True, text=True)
    return option in out.stdout


def play(program, stage, seed, extra, limit):
    with tempfile.TemporaryDirectory(prefix="vantor-balance-") as data:
        args = program + ["--headless", "--battle", stage, "--seed", str(seed), "--data-dir", data,
                          "--seconds", str(limit)] + extra
        out = subprocess.run(args, capture_output=True, text=True)
    for line in out.stdout.splitlines():
        if line.startswith("{"):
            return json.loads(line)
    raise RuntimeError(f"stage {stage} seed {seed}: no result line (exit {out.returncode}): {out.stderr[-400:]}")


def main():
    p = argparse.ArgumentParser(description=__doc__)
    p.add_argument("--seeds", type=int, default=8, help="runs per stage")
    p.add_argument("--first-seed", type=int, default=1, help="the seeds are FIRST .. FIRST + SEEDS - 1")
    p.add_argument("--stages", nargs="*", help="stage ids (default: every story stage)")
    p.add_argument("--jobs", type=int, default=os.cpu_count() or 2)
    p.add_argument("--limit", type=float, default=400, help="seconds of game time after which a run is stopped")
    p.add_argument("--program", default=os.path.join(REPO, "src", "Vantor", "bin", "Release", "net10.0", "Vantor.dll"),
                   help="the built program (dotnet build -c Release src/Vantor first)")
    p.add_argument("--markdown", action="store_true", help="print the table as Markdown")
    p.add_argument("extra", nargs=argparse.REMAINDER, help="more program options after --")
    a = p.parse_args()

    program = ["dotnet", a.program]
    if not os.path.exists(a.program):
        sys.exit(f"{a.program} does not exist: build it first (dotnet build -c Release src/Vantor).")
    extra = [x for x in a.extra if x != "--"]
    if has_option(program, "--autoplay"):
        extra.append("--autoplay")
        player = "the autoplay bot"
    else:
        player = "a character that never moves (this build has no --autoplay)"
    stages = a.stages or story_stages()
    if a.seeds < 1:
        sys.exit("--seeds must be at least 1.")
    seeds = range(a.first_seed, a.first_seed + a.seeds)
    print(f"{len(stages)} stages x {a.seeds} seeds ({seeds.start}..{seeds.stop - 1}), played by {player}", file=sys.stderr)

    started = time.monotonic()
    results = {s: [] for s in stages}
    with concurrent.futures.ThreadPoolExecutor(max_workers=a.jobs) as pool:
        runs = {pool.submit(play, program, s, seed, extra, a.limit): s for s in stages for seed in seeds}
        for done in concurrent.futures.as_completed(runs):
            results[runs[done]].append(done.result())

    if a.markdown:
        print("| stage | win rate | mean survived s | mean score | mean kills | stalled |")
        print("|---|---:|---:|---:|---:|---:|")
    else:
        print(f"{'stage':<8}{'win rate':>10}{'survived s':>12}{'score':>10}{'kills':>8}{'stalled':>9}")
    for s in stages:
        r = results[s]
        win = sum(1 for x in r if x["won"]) / len(r)
        survived = statistics.mean(x["survivedTime"] for x in r)
        score = statistics.mean(x["score"] for x in r)
        kills = statistics.mean(x["kills"] for x in r)
        stalled = sum(1 for x in r if not x["finished"])
        if a.markdown:
            print(f"| {s} | {win:.0%} | {survived:.1f} | {score:.0f} | {kills:.1f} | {stalled} |")
        else:
            print(f"{s:<8}{win:>10.0%}{survived:>12.1f}{score:>10.0f}{kills:>8.1f}{stalled:>9}")
    print(f"{len(runs)} runs in {time.monotonic() - started:.0f} s with {a.jobs} jobs", file=sys.stderr)


if __name__ == "__main__":
    main()
