#!/usr/bin/env python3
"""Writes a long level for the frame benchmark: a shipped level stretched to about FACTOR times its path points.

    python3 tools/longlevel.py OUT_DIR [--base E14] [--factor 100] [--levels content/levels]

OUT_DIR gets a copy of every shipped level with the base level's file replaced by the long one, so the bench (or the
game) plays it under the base's name with --levels-dir OUT_DIR. Never write into content/levels: the long level is a
load test, not a design. The stretch keeps the base's speed, colours and spacing: more groups of segments (up to the
segment limit) and longer segment templates (up to the per-template limit), each template's pattern repeated along z.
"""
import argparse
import json
import os
import shutil
import sys

# Level files are written one template a line, as the shipped ones are.
sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from levelgen import write  # noqa: E402

MAX_SEGMENTS = 400
MAX_TARGETS_PER_TEMPLATE = 40
TAIL_POINTS = 6


def points(level):
    """Path points of a level as the path building counts them: every target of a named segment (a trailing gap's
    targets are removed but keep their points), then the tail."""
    part = level["Part"]
    segs = level["Segments"]
    total = 0
    for g in range(len(level["Name"])):
        for p in range(part):
            s = g * part + p
            total += len(segs[s % len(segs)]["Targets"])
    return total + TAIL_POINTS


def stretch_template(targets, repeat):
    """The template's targets repeated `repeat` times one after another, ending at z = 0 as every template does."""
    count = len(targets)
    out = []
    for r in range(repeat):
        for j, (x, y, _) in enumerate(targets):
            z = (r * count + j) - (count * repeat - 1)
            out.append([x, y, float(z)])
    return out


def stretch(base, factor):
    part = base["Part"]
    want = points(base) * factor
    groups_max = MAX_SEGMENTS // part
    names = base["Name"]
    groups = min(groups_max, len(names) * factor)
    name_list = [names[g % len(names)] for g in range(groups)]
    # Neighbours keep differing across the wrap-around seam.
    if groups > 1 and name_list[-1] == name_list[0]:
        name_list[-1] = names[1 % len(names)] if names[1 % len(names)] != name_list[0] else name_list[-1]
    space = [base["Space"][g % len(base["Space"])] for g in range(groups)]
    best = None
    for repeat in range(1, MAX_TARGETS_PER_TEMPLATE + 1):
        segs = []
        for k, s in enumerate(base["Segments"]):
            # The first segment stays as it is: the run starts with it in front of the player, ten units away.
            r = 1 if k == 0 else max(1, min(repeat, MAX_TARGETS_PER_TEMPLATE // len(s["Targets"])))
            segs.append({"Targets": stretch_template(s["Targets"], r)})
        level = {"Part": part, "Speed": base["Speed"], "Name": name_list, "Space": space, "Segments": segs}
        n = points(level)
        if best is None or abs(n - want) < abs(best[1] - want):
            best = (level, n)
        if n >= want:
            break
    return best


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("out")
    ap.add_argument("--base", default="E14")
    ap.add_argument("--factor", type=int, default=100)
    ap.add_argument("--levels", default=os.path.join("content", "levels"))
    a = ap.parse_args()
    if os.path.realpath(a.out) == os.path.realpath(a.levels):
        sys.exit("longlevel: the long level stays out of the shipped levels; give another folder")
    with open(os.path.join(a.levels, a.base + ".json"), encoding="utf-8") as f:
        base = json.load(f)
    os.makedirs(a.out, exist_ok=True)
    for name in os.listdir(a.levels):
        if name.endswith(".json"):
            shutil.copyfile(os.path.join(a.levels, name), os.path.join(a.out, name))
    level, n = stretch(base, a.factor)
    write(os.path.join(a.out, a.base + ".json"), level)
    print(f"{a.base}: {points(base)} path points, long form {n} ({n / points(base):.1f}x) in {a.out}")


if __name__ == "__main__":
    main()
