#!/usr/bin/env python3
"""Writes the shipped level files content/levels/E1.json .. H40.json.

Run once from the repository root: python3 tools/levelgen.py [out_dir]
The output is deterministic (one seeded random source per level). Each difficulty follows a curve of the difficulty
model (src/Game/Levels/LevelDifficulty.cs, whose fitted powers are read from that file): every level a fixed factor
harder than the one before. The table below sets the shape of each level (colours, groups, gaps); the speed is then
solved so that the level lands on the curve. The level check (--check-levels) measures the same model on the files
and fails a step outside 2 to 15 %, so this script only has to aim well; the check decides.
"""
import json
import math
import os
import random
import re
import sys

TEMPLATES = 20
LEVELS = 40

# Per difficulty, from level 1 to level 40:
#   speed: the speed of level 1 and of level 40; the curve runs evenly between the difficulties those give, and every
#     level between gets the speed that puts it on the curve;
#   mix: share of one-, two-, three- and four-colour sets at level 1 and level 40; new: the difficulty's new kind of
#     target (its number of colours less one), the level that brings it in and its share there, growing from there to
#     its level-40 share;
#   part: segment group size; size: mean targets per template at level 1 and level 40 (each template within one of
#     it), so the groups shorten smoothly; every group ends with a gap of two removed targets;
#   wobble: how far targets stray sideways from the axis.
DIFFICULTIES = {
    "E": dict(speed=(2.0, 3.8), mix0=(1.0, 0.0, 0.0, 0.0), mix1=(0.5, 0.5, 0.0, 0.0), new=(1, 5, 0.1),
              part=3, size=(5.0, 2.5), wobble=(0.15, 0.3)),
    "M": dict(speed=(2.6, 3.5), mix0=(0.45, 0.55, 0.0, 0.0), mix1=(0.15, 0.4, 0.45, 0.0), new=(2, 4, 0.08),
              part=2, size=(6.0, 3.0), wobble=(0.25, 0.4)),
    "H": dict(speed=(3.1, 4.0), mix0=(0.1, 0.5, 0.4, 0.0), mix1=(0.0, 0.3, 0.35, 0.35), new=(3, 4, 0.06),
              part=1, size=(8.0, 4.5), wobble=(0.3, 0.45)),
}
SPACE = 2
FIRST_TEMPLATE_MOST = 7

# The first easy levels are short, so a new player wins within the first minute: fewer targets per template (and
# so shorter gaps), growing level by level to the full size from E7 on. E1 also has fewer, longer groups.
# Level: (fewest, most targets per template, segment group size).
EARLY_EASY = {1: (2, 2, 4), 2: (2, 3, 4), 3: (3, 3, 4), 4: (3, 4, 3), 5: (3, 5, 3), 6: (4, 5, 3)}

# E1 opens on the upper right, the quadrant that the tutorial's first step asks for (its key U by default).
FIRST_OF_E1 = "3"

# Speeds the built-in bot still wins with room to spare (the volleys' limit is about 6 units a second).
SPEED_RANGE = (1.6, 5.0)

DIGITS = "0123"
MODEL = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Game", "Levels", "LevelDifficulty.cs")


def model_constants():
    with open(MODEL, encoding="utf-8") as f:
        text = f.read()
    return {m.group(1): float(m.group(2)) for m in re.finditer(r"const float (\w+) = ([0-9.]+)f;", text)}


MODEL_CONSTANTS = model_constants()


def lerp(a, b, t):
    return a + (b - a) * t


def slot_set(rng, colours):
    return "".join(sorted(rng.sample(DIGITS, colours)))


def kinds_for(rng, groups, mix, first_single):
    """How many colours each group's set has: the shares of the mix as whole numbers of groups (largest remainders
    first), so a kind that comes in at a tenth is one group in ten, not whatever the dice say; then shuffled."""
    total = sum(mix)
    want = [groups * m / total for m in mix]
    count = [math.floor(w) for w in want]
    for k in sorted(range(4), key=lambda k: count[k] - want[k])[: groups - sum(count)]:
        count[k] += 1
    # A kind the mix asks for at all appears at least once: that is where it comes in.
    for k in range(4):
        if mix[k] > 0 and count[k] == 0:
            count[max(range(4), key=lambda j: count[j])] -= 1
            count[k] = 1
    kinds = [k + 1 for k in range(4) for _ in range(count[k])]
    # Four colours have one set only ("0123"): two of them side by side (also across the wrap) would be one group.
    for _ in range(1000):
        rng.shuffle(kinds)
        if not any(kinds[i] == 4 and kinds[i - 1] == 4 for i in range(len(kinds))):
            break
    if first_single and 1 in kinds:
        # The difficulty opens on one colour.
        kinds.remove(1)
        kinds.insert(0, 1)
    return kinds


def names_for(rng, groups, mix, first_single):
    kinds = kinds_for(rng, groups, mix, first_single)
    names = []
    for i, colours in enumerate(kinds):
        while True:
            name = slot_set(rng, colours)
            # Neighbours differ (also across the wrap, which the rotation brings together), so every group asks for a
            # change.
            if names and name == names[-1]:
                continue
            if i == groups - 1 and groups > 1 and name == names[0]:
                continue
            break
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


def mix_at(d, number, t):
    """Shares of one- to four-colour sets; the difficulty's new kind comes in at its level, few at first."""
    mix = [lerp(a, b, t) for a, b in zip(d["mix0"], d["mix1"])]
    kind, first, share0 = d["new"]
    if number < first:
        mix[kind] = 0.0
    else:
        u = (number - first) / max(1, LEVELS - first)
        mix[kind] = lerp(share0, d["mix1"][kind], u)
    return mix


def figures(level, speed):
    """The model's figures at rotation 0, as the check measures them (LevelDifficulty.Figures over the level plan)."""
    part, names, space, segs = level["Part"], level["Name"], level["Space"], level["Segments"]
    n = len(names)
    points = [(0.0, 0.0, -10.0)]
    targets = []
    z = 0.0
    for s in range(n * part):
        tpl = segs[s % TEMPLATES]["Targets"]
        if s > 0:
            z += len(tpl)
        group = s // part
        gap = space[group] if s % part == part - 1 else 0
        for j, (x, y, tz) in enumerate(tpl):
            p = (x, y, z + tz)
            points.append(p)
            if j < len(tpl) - gap:
                targets.append((p, names[group % n]))
    for i in range(1, 7):
        points.append((points[i][0], points[i][1], points[-1][2] + i))
    length = sum(math.dist(a, b) for a, b in zip(points, points[1:]))
    seconds = length / speed
    changes = 0
    window = math.inf
    for (p, a), (q, b) in zip(targets, targets[1:]):
        if a != b:
            changes += 1
            window = min(window, (q[2] - p[2]) / speed)
    colours = sum(len(s) for _, s in targets)
    shares = [sum(1 for _, s in targets if len(s) == k + 1) / len(targets) for k in range(4)]
    return dict(tps=len(targets) / seconds, cpt=colours / len(targets), cps=changes / seconds,
                window=seconds if window == math.inf else window, shares=shares, seconds=seconds)


def difficulty(f, reached):
    c = MODEL_CONSTANTS
    new = sum(max(0.0, f["shares"][k] - (reached[k] if reached else 0.0)) for k in range(1, 4))
    return (c["Scale"]
            * max(f["tps"], 0.01) ** c["TargetsPerSecondPower"]
            * max(f["cpt"], 1.0) ** c["ColoursPerTargetPower"]
            * max(f["cps"], 0.01) ** c["ChangesPerSecondPower"]
            * (1.0 / max(f["window"], 0.05)) ** c["WindowPower"]
            * (1.0 + new) ** c["IntroductionPower"])


def shape(letter, number):
    """Everything of a level but its speed."""
    d = DIFFICULTIES[letter]
    t = (number - 1) / (LEVELS - 1)
    rng = random.Random(f"{letter}{number}")
    mix = mix_at(d, number, t)
    part = d["part"]
    mean = lerp(*d["size"], t)
    lo, hi = None, None
    if letter == "E" and number in EARLY_EASY:
        lo, hi, part = EARLY_EASY[number]
    wobble = lerp(*d["wobble"], t)
    groups = math.ceil(TEMPLATES / part) + (number // 7)
    names = names_for(rng, groups, mix, first_single=(letter == "E"))
    if letter == "E" and number == 1:
        names = swap_digits(names, names[0], FIRST_OF_E1)
    if lo is None:
        counts = [max(SPACE + 1, round(mean + rng.uniform(-1.0, 1.0))) for _ in range(TEMPLATES)]
    else:
        counts = [rng.randint(lo, hi) for _ in range(TEMPLATES)]
    # The first template lies nearest the player while the gate waits: at most 7 targets keep it well clear.
    counts[0] = min(counts[0], FIRST_TEMPLATE_MOST)
    segments = [{"Targets": template(rng, c, wobble)} for c in counts]
    return {"Part": part, "Speed": 1.0, "Name": names, "Space": [SPACE] * groups, "Segments": segments}


def speed_for(level, goal, reached):
    """The speed that puts the level on the curve: every figure but the colours scales with the speed, so the
    difficulty is a power of it; a few solves absorb the rounding."""
    c = MODEL_CONSTANTS
    power = c["TargetsPerSecondPower"] + c["ChangesPerSecondPower"] + c["WindowPower"]
    speed = 1.0
    for _ in range(3):
        now = difficulty(figures(level, speed), reached)
        speed = round(speed * (goal / now) ** (1.0 / power), 3)
    return speed


def difficulty_levels(letter):
    """The levels of a difficulty on an even curve from level 1 at its first speed to level 40 at its last."""
    d = DIFFICULTIES[letter]
    shapes = [shape(letter, n) for n in range(1, LEVELS + 1)]
    # The introductions of the last level depend on those before it; its own shares are what the curve's end needs.
    first = difficulty(figures(shapes[0], d["speed"][0]), None)
    last = difficulty(figures(shapes[-1], d["speed"][1]), [1.0] * 4)
    factor = (last / first) ** (1.0 / (LEVELS - 1))
    reached = None
    out = []
    for number, level in enumerate(shapes, start=1):
        goal = first * factor ** (number - 1)
        level["Speed"] = d["speed"][0] if number == 1 else speed_for(level, goal, reached)
        f = figures(level, level["Speed"])
        got = difficulty(f, reached)
        if not SPEED_RANGE[0] <= level["Speed"] <= SPEED_RANGE[1]:
            print(f"{letter}{number}: speed {level['Speed']} is outside {SPEED_RANGE}", file=sys.stderr)
        reached = [max(a, b) for a, b in zip(reached or [0.0] * 4, f["shares"])]
        out.append((level, got, f["seconds"]))
    print(f"{letter}: each level {100 * (factor - 1):.1f} % harder than the one before", file=sys.stderr)
    return out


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
    args = [a for a in sys.argv[1:] if a != "-v"]
    out = args[0] if args else os.path.join("content", "levels")
    os.makedirs(out, exist_ok=True)
    for letter in DIFFICULTIES:
        for n, (level, got, seconds) in enumerate(difficulty_levels(letter), start=1):
            write(os.path.join(out, f"{letter}{n}.json"), level)
            if "-v" in sys.argv:
                print(f"{letter}{n}: speed {level['Speed']:.3f} difficulty {got:.3f} seconds {seconds:.1f}")


if __name__ == "__main__":
    main()
