#!/usr/bin/env python3
"""Writes the shipped level files content/levels/E1.json .. H20.json.

Run once from the repository root: python3 tools/levelgen.py [out_dir]
The output is deterministic (one seeded random source per level). How the speeds and gaps follow from the contact
geometry is written down in content/levels/README.md; the numbers here are the ones chosen there.
"""
import json
import math
import os
import random
import sys

TEMPLATES = 20
LEVELS = 20

# Per difficulty: speed at level 1 and level 20 (units per second of game time), share of one-, two-, three- and
# four-colour sets at level 1 and level 20, segment group size (Part) at level 1 and level 20, trailing gap per group,
# and how far targets may stray sideways from the axis.
DIFFICULTIES = {
    "E": dict(speed=(2.0, 2.9), mix0=(1.0, 0.0, 0.0, 0.0), mix1=(0.45, 0.55, 0.0, 0.0), part=(3, 2), space=(3, 2), wobble=(0.15, 0.3)),
    "M": dict(speed=(2.6, 3.4), mix0=(0.4, 0.6, 0.0, 0.0), mix1=(0.1, 0.45, 0.45, 0.0), part=(2, 2), space=(3, 2), wobble=(0.25, 0.4)),
    "H": dict(speed=(3.1, 3.9), mix0=(0.1, 0.5, 0.3, 0.1), mix1=(0.0, 0.3, 0.4, 0.3), part=(2, 1), space=(2, 2), wobble=(0.3, 0.45)),
}

DIGITS = "0123"

# The first easy levels are short, so a new player wins within the first minute: fewer targets per template (and
# so shorter gaps), growing level by level to the full 4 to 6 from E7 on. E1 also has fewer, longer groups.
# Level: (fewest, most targets per template, segment group size or None for the curve's).
EARLY_EASY = {1: (2, 2, 4), 2: (2, 3, None), 3: (3, 3, None), 4: (3, 4, None), 5: (3, 5, None), 6: (4, 5, None)}

# E1 opens on the upper right, the quadrant that the tutorial's first step asks for (its key U by default).
FIRST_OF_E1 = "3"


def lerp(a, b, t):
    return a + (b - a) * t


def slot_set(rng, colours):
    return "".join(sorted(rng.sample(DIGITS, colours)))


def names_for(rng, groups, mix, first_single):
    names = []
    while len(names) < groups:
        colours = rng.choices([1, 2, 3, 4], weights=mix)[0]
        if first_single and not names:
            colours = 1
        name = slot_set(rng, colours)
        # Neighbours differ (also across the wrap, which the rotation brings together), so every group asks for a change.
        if names and name == names[-1]:
            continue
        if len(names) == groups - 1 and name == names[0] and groups > 1:
            continue
        names.append(name)
    return names


def swap_digits(names, a, b):
    """Exchanges two slot digits in every name: the neighbours still differ, and the mix of colours stays."""
    table = str.maketrans({a: b, b: a})
    return ["".join(sorted(n.translate(table))) for n in names]


def template(rng, count, wobble):
    """Targets fill the stretch just before the segment's origin: z = -(count-1) .. 0, one unit apart."""
    shape = rng.choice(["straight", "zigzag", "wave", "drift", "arc"])
    phase = rng.random() * math.tau
    side = rng.choice([-1, 1])
    out = []
    for j in range(count):
        z = j - (count - 1)
        u = j / max(1, count - 1)
        if shape == "straight":
            x, y = 0.0, 0.0
        elif shape == "zigzag":
            x, y = wobble * (1 if j % 2 else -1), 0.0
        elif shape == "wave":
            x, y = 0.0, wobble * math.sin(phase + j * 1.3)
        elif shape == "drift":
            x, y = side * wobble * (2 * u - 1), 0.0
        else:
            x, y = wobble * math.cos(phase + j), wobble * math.sin(phase + j)
        out.append([round(x, 3), round(y, 3), float(z)])
    return out


def level(letter, number):
    d = DIFFICULTIES[letter]
    t = (number - 1) / (LEVELS - 1)
    rng = random.Random(f"{letter}{number}")
    speed = round(lerp(*d["speed"], t), 2)
    mix = [lerp(a, b, t) for a, b in zip(d["mix0"], d["mix1"])]
    part = round(lerp(*d["part"], t))
    space = round(lerp(*d["space"], t))
    lo, hi = 4, 6
    if letter == "E" and number in EARLY_EASY:
        lo, hi, early_part = EARLY_EASY[number]
        part = early_part or part
        # A gap may take at most a whole segment; two removed targets still keep groups 3 units apart.
        space = min(space, lo)
    wobble = lerp(*d["wobble"], t)
    groups = math.ceil(TEMPLATES / part) + (number // 7)
    names = names_for(rng, groups, mix, first_single=(letter == "E"))
    if letter == "E" and number == 1:
        names = swap_digits(names, names[0], FIRST_OF_E1)
    counts = [rng.randint(lo, hi) for _ in range(TEMPLATES)]
    segments = [{"Targets": template(rng, c, wobble)} for c in counts]
    return {
        "Part": part,
        "Speed": speed,
        "Name": names,
        "Space": [space] * groups,
        "Segments": segments,
    }


def write(path, data):
    # One segment template per line keeps the files readable and their diffs small.
    head = {k: v for k, v in data.items() if k != "Segments"}
    lines = ["{"]
    for k, v in head.items():
        lines.append(f'  "{k}": {json.dumps(v)},')
    lines.append('  "Segments": [')
    segs = data["Segments"]
    for i, s in enumerate(segs):
        lines.append("    " + json.dumps(s) + ("," if i < len(segs) - 1 else ""))
    lines.append("  ]")
    lines.append("}")
    with open(path, "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")


def main():
    out = sys.argv[1] if len(sys.argv) > 1 else os.path.join("content", "levels")
    os.makedirs(out, exist_ok=True)
    for letter in DIFFICULTIES:
        for n in range(1, LEVELS + 1):
            write(os.path.join(out, f"{letter}{n}.json"), level(letter, n))


if __name__ == "__main__":
    main()
