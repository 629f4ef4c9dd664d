#!/usr/bin/env python3
"""Fits each opponent level's torque so that the quickest opponent model crosses the line at a target time.

Runs the bench's `balance opponents --figures` for one model per trial (bisection on torque, top speed and
gears held at the level's values) and prints the fitted OpponentCars rows. Usage:
    python3 tools/balance/fit_ladder.py LEVELS.csv > fitted.csv
LEVELS.csv lines: level,top_speed,gears,target_finish_seconds,model
"""
import concurrent.futures, subprocess, sys

BENCH = ["dotnet", "bench/Quartermile.Bench/bin/Release/net10.0/Quartermile.Bench.dll", "balance", "opponents", "0", "0"]

def finish(speed, torque, gears, model):
    out = subprocess.run(BENCH + ["--model", str(model), "--figures", f"{speed},{torque},{gears}"],
                         capture_output=True, text=True, check=True).stdout.splitlines()
    return float(out[1].split()[4])

def fit(row):
    level, speed, gears, target, model = row
    lo, hi = 300, 9000
    for _ in range(11):
        mid = (lo + hi) // 2
        if finish(speed, mid, gears, model) > target: lo = mid
        else: hi = mid
    torque = (hi + 9) // 10 * 10
    return level, speed, torque, gears, finish(speed, torque, gears, model)

rows = []
for line in open(sys.argv[1]):
    if line.strip() and not line.startswith("#"):
        l, s, g, t, m = line.split(",")
        rows.append((int(l), int(s), int(g), float(t), int(m)))
with concurrent.futures.ThreadPoolExecutor(14) as pool:
    for level, speed, torque, gears, got in sorted(pool.map(fit, rows)):
        print(f"{level},{speed},{torque},{gears},{got:.2f}", flush=True)
