#!/usr/bin/env python3
"""Whole-process start-up figures of one or more builds, in alternating rounds on the same pinned cores.

    bench/Startup/startup-times.py [--rounds N] [--cores 12-14] [--modes headless,menu,city] BUILD [BUILD ...]

BUILD is a folder holding a build of src/Vantor (its apphost `Vantor`, else `Vantor.dll` run by `dotnet`; `dotnet:FOLDER`
always runs `dotnet FOLDER/Vantor.dll`). Modes:
headless (`--headless --bot --scene City_1`), menu (`--frames 1 --screenshot F`, the plain start) and city (the same
with `--scene City_1`); the window modes need DISPLAY. Each run is timed from launch to exit, its peak RSS read
from `/usr/bin/time -v`; headless runs also give the JSON line's loop (`wallSeconds`) and `processSeconds`, window runs
its `firstFrameSeconds` (process start to the first frame's swap).
Medians (and the fastest run) per build and mode, then the load average.
"""
import argparse, json, os, re, statistics, subprocess, tempfile, time

MODES = {
    "headless": ["--headless", "--bot", "--scene", "City_1"],
    "menu": ["--frames", "1", "--screenshot", "{shot}"],
    "city": ["--frames", "1", "--screenshot", "{shot}", "--scene", "City_1"],
}


def command(build):
    if build.startswith("dotnet:"):
        return ["dotnet", os.path.join(build[len("dotnet:"):], "Vantor.dll")]
    apphost = os.path.join(build, "Vantor")
    if os.access(apphost, os.X_OK):
        return [apphost]
    return ["dotnet", os.path.join(build, "Vantor.dll")]


def run(build, mode, cores, folder):
    shot = os.path.join(folder, "shot.png")
    args = [a.replace("{shot}", shot) for a in MODES[mode]]
    if mode != "headless":
        args += ["--prefs", os.path.join(folder, "prefs")]
    full = ["/usr/bin/time", "-v", "taskset", "-c", cores] + command(build) + args
    start = time.perf_counter()
    done = subprocess.run(full, capture_output=True, text=True)
    whole = time.perf_counter() - start
    if done.returncode != 0:
        raise SystemExit(f"{' '.join(full)} failed ({done.returncode}):\n{done.stderr[-2000:]}")
    rss = int(re.search(r"Maximum resident set size \(kbytes\): (\d+)", done.stderr).group(1)) / 1024
    line = [l for l in done.stdout.splitlines() if l.startswith("{")]
    result = json.loads(line[-1]) if line else {}
    return whole, result.get("wallSeconds"), result.get("processSeconds"), rss, result.get("firstFrameSeconds")


def main():
    parser = argparse.ArgumentParser(description=__doc__, formatter_class=argparse.RawDescriptionHelpFormatter)
    parser.add_argument("--rounds", type=int, default=5)
    parser.add_argument("--cores", default="12-14")
    parser.add_argument("--modes", default="headless,menu,city")
    parser.add_argument("builds", nargs="+")
    options = parser.parse_args()
    modes = options.modes.split(",")
    figures = {(b, m): [] for b in options.builds for m in modes}
    with tempfile.TemporaryDirectory(prefix="vantor-startup-") as folder:
        for _ in range(options.rounds):
            for mode in modes:
                for build in options.builds:
                    figures[(build, mode)].append(run(build, mode, options.cores, folder))
    print(f"{'mode':9} {'build':40} {'whole s':>8} {'fastest':>8} {'loop s':>7} {'process s':>9} {'1st frame s':>11} {'peak MB':>8}")
    for (build, mode), runs in figures.items():
        med = lambda i: statistics.median(r[i] for r in runs) if runs[0][i] is not None else float("nan")
        print(f"{mode:9} {build[-40:]:40} {med(0):8.3f} {min(r[0] for r in runs):8.3f} {med(1):7.3f} {med(2):9.3f} {med(4):11.3f} {med(3):8.0f}")
    print("runs per figure: %d; load average: %.1f %.1f %.1f" % ((options.rounds,) + os.getloadavg()))


if __name__ == "__main__":
    main()
