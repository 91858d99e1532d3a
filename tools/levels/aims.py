#!/usr/bin/env python3
"""Plays the difficulty aims' cases headless on seeds 1-6 and prints, per case and seed, the levels passed, the mean
tries per level in each pass of 12 and the most tries any level took (a level's tries: its results up to and
including its first win), then whether each aim is met.

Use, from the project root, after `dotnet build -c Release src/Ragbrawl`:
    python3 tools/levels/aims.py [--dll PATH] [--jobs N] [--seeds 1-6] [--out DIR] [--only CASE...] [-- extra game options]
"""
import argparse
import concurrent.futures
import os
import re
import subprocess
import sys

TEMPLATES = 12

# name: (difficulty, player, reaction or None, results)
CASES = {
    "normal-human-0.5": ("normal", "human", 0.5, 60),
    "normal-human-0.8": ("normal", "human", 0.8, 60),
    "normal-human-1.1": ("normal", "human", 1.1, 60),
    "easy-human-1.1": ("easy", "human", 1.1, 48),
    "easy-human-1.4": ("easy", "human", 1.4, 48),
    "hard-quick": ("hard", "quick", None, 48),
    "hard-human-0.5": ("hard", "human", 0.5, 48),
    "normal-random": ("normal", "random", None, 60),
}

LINE = re.compile(r"^level\s+(\d+)\s+(won|lost)\b")


def play(dll, case, seed, extra, out):
    difficulty, player, reaction, results = CASES[case]
    args = ["dotnet", dll, "--headless", "--autoplay", "--player", player, "--difficulty", difficulty,
            "--levels", str(results), "--seed", str(seed)]
    if reaction is not None:
        args += ["--reaction", str(reaction)]
    run = subprocess.run(args + extra, capture_output=True, text=True)
    if out:
        with open(os.path.join(out, f"{case}-{seed}.txt"), "w") as f:
            f.write(run.stdout + run.stderr)
    return [(int(m.group(1)), m.group(2) == "won") for m in map(LINE.match, run.stdout.splitlines()) if m]


def tries(results):
    """Each level's tries in play order: (level, tries, won)."""
    levels = []
    for number, won in results:
        if levels and levels[-1][0] == number and not levels[-1][2]:
            levels[-1] = (number, levels[-1][1] + 1, won)
        else:
            levels.append((number, 1, won))
    return levels


def summary(results):
    levels = tries(results)
    passed = sum(1 for _, _, won in levels if won)
    by_pass = {}
    for number, n, won in levels:
        if won:
            by_pass.setdefault((number - 1) // TEMPLATES + 1, []).append(n)
    means = {p: sum(v) / len(v) for p, v in sorted(by_pass.items())}
    most = max((n for _, n, _ in levels), default=0)
    return {"levels": levels, "passed": passed, "means": means, "most": most}


def first_try(s, level):
    return any(number == level and n == 1 and won for number, n, won in s["levels"])


def aims(all_runs, seeds):
    """(aim, seed, met, what) for every aim on every seed."""
    checks = []
    for seed in seeds:
        def get(case):
            return all_runs.get((case, seed))

        h5 = get("normal-human-0.5")
        if h5:
            m = h5["means"]
            third, first = m.get(3), m.get(1)
            checks.append(("normal 0.5: level 1 at the first try", seed, first_try(h5, 1), ""))
            checks.append(("normal 0.5: every level within 3 tries", seed, h5["most"] <= 3, f"most {h5['most']}"))
            ok = third is not None and first is not None and third >= 1.2 and third >= first + 0.15
            checks.append(("normal 0.5: pass 3 mean >= 1.2 and >= pass 1 + 0.15", seed, ok,
                           f"pass 1 {first if first is None else round(first, 2)}, pass 3 {third if third is None else round(third, 2)}"))
        for case, most in (("normal-human-0.8", 4), ("normal-human-1.1", 6), ("easy-human-1.1", 3)):
            s = get(case)
            if s:
                unfinished = bool(s["levels"]) and not s["levels"][-1][2]
                ok = s["most"] <= most and not (unfinished and s["levels"][-1][1] > most)
                checks.append((f"{case}: every level within {most} tries", seed, ok, f"most {s['most']}"))
        s = get("easy-human-1.4")
        if s:
            checks.append(("easy-human-1.4: levels 1-6 within 48", seed, s["passed"] >= 6, f"passed {s['passed']}"))
        s = get("hard-quick")
        if s:
            retried = sum(1 for number, n, _ in s["levels"] if number <= 24 and n > 1)
            checks.append(("hard-quick: more than one try on at least 3 of levels 1-24", seed, retried >= 3, f"{retried} levels"))
        s = get("hard-human-0.5")
        if s:
            checks.append(("hard-human-0.5: at least 12 levels in 48", seed, s["passed"] >= 12, f"passed {s['passed']}"))
        r, h8 = get("normal-random"), get("normal-human-0.8")
        if r and h8:
            checks.append(("normal random: at most half the levels of human 0.8", seed, r["passed"] * 2 <= h8["passed"],
                           f"random {r['passed']}, human 0.8 {h8['passed']}"))
    return checks


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--dll", default="src/Ragbrawl/bin/Release/net10.0/Ragbrawl.dll")
    parser.add_argument("--jobs", type=int, default=int(os.environ.get("JOBS", "4")))
    parser.add_argument("--seeds", default="1-6")
    parser.add_argument("--out", help="a folder to keep every run's level lines in")
    parser.add_argument("--only", nargs="*", help="only these cases")
    parser.add_argument("extra", nargs="*", help="more game options, after --")
    a = parser.parse_args()
    if not os.path.isfile(a.dll):
        sys.exit(f"no {a.dll}: build the game first (dotnet build -c Release src/Ragbrawl)")
    lo, _, hi = a.seeds.partition("-")
    seeds = list(range(int(lo), int(hi or lo) + 1))
    cases = a.only or list(CASES)
    if a.out:
        os.makedirs(a.out, exist_ok=True)
    runs = {}
    with concurrent.futures.ThreadPoolExecutor(a.jobs) as pool:
        futures = {pool.submit(play, a.dll, c, s, a.extra, a.out): (c, s) for c in cases for s in seeds}
        for f in concurrent.futures.as_completed(futures):
            runs[futures[f]] = summary(f.result())

    print(f"{'case':<18} {'seed':>4} {'passed':>6}  {'mean tries per pass of 12':<34} {'most':>4}")
    for c in cases:
        for s in seeds:
            r = runs[(c, s)]
            means = "  ".join(f"{p}:{m:.2f}" for p, m in r["means"].items())
            last = r["levels"][-1] if r["levels"] else None
            stuck = f"  (stopped on level {last[0]} after {last[1]} tries)" if last and not last[2] else ""
            print(f"{c:<18} {s:>4} {r['passed']:>6}  {means:<34} {r['most']:>4}{stuck}")
    print()
    checks = aims(runs, seeds)
    failed = [c for c in checks if not c[2]]
    for aim, seed, ok, what in checks:
        print(f"{'met ' if ok else 'MISS'}  seed {seed}  {aim}  {what}")
    print(f"\n{len(checks) - len(failed)} of {len(checks)} aims met")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
