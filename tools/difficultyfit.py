#!/usr/bin/env python3
"""Fits the powers of the difficulty model to the human bot's failure rate.

  dotnet run -c Release --project src/Desktop -- --check-levels --report > report.txt
  python3 tools/difficultyfit.py report.txt [more reports...]

Reads the report's rows (figures and the human bot's wins out of its attempts) and fits
    log h = a + p1 log(targets/s) + p2 log(colours per target) + p3 log(changes/s) + p4 log(1/window) + p5 log(1 + new)
by least squares, where h = -log(1 - f) is the human bot's failures per attempt (f smoothed by half an attempt, so a
level it always wins still has a finite figure). A power that comes out negative is dropped and the rest refitted:
nothing a player finds hard may make a level easier. Prints the powers for LevelDifficulty.cs and the rank
correlation per difficulty that they give.
"""
import math
import sys

NAMES = ["TargetsPerSecondPower", "ColoursPerTargetPower", "ChangesPerSecondPower", "WindowPower", "IntroductionPower"]


def rows(path):
    with open(path, encoding="utf-8") as f:
        for line in f:
            parts = line.split()
            if len(parts) < 13 or parts[0][0] not in "EMH" or not parts[0][1:].isdigit() or "/" not in parts[11]:
                continue
            fails, played = (int(x) for x in parts[11].split("/"))
            tps, cps, window, new, mean = (float(parts[i]) for i in (6, 7, 8, 9, 3))
            yield parts[0], [math.log(max(tps, 0.01)), math.log(max(mean, 1.0)), math.log(max(cps, 0.01)),
                             math.log(1.0 / max(window, 0.05)), math.log(1.0 + new)], (fails + 0.5) / (played + 1.0)


def solve(a, b):
    n = len(b)
    m = [row[:] + [b[i]] for i, row in enumerate(a)]
    for c in range(n):
        p = max(range(c, n), key=lambda r: abs(m[r][c]))
        m[c], m[p] = m[p], m[c]
        if abs(m[c][c]) < 1e-12:
            return None
        for r in range(n):
            if r != c:
                k = m[r][c] / m[c][c]
                for j in range(c, n + 1):
                    m[r][j] -= k * m[c][j]
    return [m[i][n] / m[i][i] for i in range(n)]


def fit(data, active):
    xs = [[1.0] + [x[i] for i in active] for _, x, _ in data]
    ys = [math.log(-math.log(1.0 - f)) for _, _, f in data]
    n = len(xs[0])
    ata = [[sum(r[i] * r[j] for r in xs) for j in range(n)] for i in range(n)]
    aty = [sum(r[i] * y for r, y in zip(xs, ys)) for i in range(n)]
    return solve(ata, aty)


def spearman(a, b):
    def ranks(v):
        order = sorted(range(len(v)), key=lambda i: v[i])
        r = [0.0] * len(v)
        i = 0
        while i < len(order):
            j = i
            while j + 1 < len(order) and v[order[j + 1]] == v[order[i]]:
                j += 1
            for k in range(i, j + 1):
                r[order[k]] = (i + j) / 2 + 1
            i = j + 1
        return r
    ra, rb = ranks(a), ranks(b)
    ma, mb = sum(ra) / len(ra), sum(rb) / len(rb)
    sab = sum((x - ma) * (y - mb) for x, y in zip(ra, rb))
    saa = sum((x - ma) ** 2 for x in ra)
    sbb = sum((y - mb) ** 2 for y in rb)
    return 0.0 if saa == 0 or sbb == 0 else sab / math.sqrt(saa * sbb)


def main():
    data = [r for p in sys.argv[1:] for r in rows(p)]
    active = list(range(5))
    while True:
        w = fit(data, active)
        worst = min(range(len(active)), key=lambda i: w[i + 1])
        if w[worst + 1] >= 0:
            break
        del active[worst]
    powers = [0.0] * 5
    for i, a in enumerate(active):
        powers[a] = w[i + 1]
    print(f"    public const float Scale = {math.exp(w[0]):.4g}f;")
    for name, p in zip(NAMES, powers):
        print(f"    public const float {name} = {p:.2f}f;")
    for letter in "EMH":
        pick = [(sum(round(p, 2) * x for p, x in zip(powers, xs)), f) for s, xs, f in data if s[0] == letter]
        if len(pick) > 1:
            print(f"{letter}: rank correlation {spearman([a for a, _ in pick], [b for _, b in pick]):.2f} over {len(pick)} levels")


if __name__ == "__main__":
    main()
