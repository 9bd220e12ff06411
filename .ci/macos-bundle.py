#!/usr/bin/env python3
"""Checks a macOS bundle made on Linux against Apple's layout: .ci/macos-bundle.py "Quad Shot.app" VERSION ARCH.

The program alone in Contents/MacOS, native libraries in Contents/Frameworks, content and the icon in
Contents/Resources, an Info.plist whose LSMinimumSystemVersion is no older than what any Mach-O file inside was built
for, an .icns with its @2x entries and an 8-byte PkgInfo. Prints one line per problem; exit 1 if any."""
import os
import plistlib
import struct
import sys

app, version, arch = sys.argv[1], sys.argv[2], sys.argv[3]
cpu = {"arm64": 0x0100000C, "x64": 0x01000007}[arch]
problems = []
contents = os.path.join(app, "Contents")


def macho(path):
    """(filetype, cpu, minos as (major, minor)) of a thin 64-bit Mach-O file, or None."""
    with open(path, "rb") as f:
        head = f.read(65536)
    if len(head) < 32 or struct.unpack_from("<I", head, 0)[0] != 0xFEEDFACF:
        return None
    cputype, _, filetype, ncmds, _ = struct.unpack_from("<iiIII", head, 4)
    minos, at = None, 32
    for _ in range(ncmds):
        cmd, size = struct.unpack_from("<II", head, at)
        if cmd == 0x32:  # LC_BUILD_VERSION
            v = struct.unpack_from("<I", head, at + 12)[0]
            minos = (v >> 16, (v >> 8) & 0xFF)
        elif cmd == 0x24:  # LC_VERSION_MIN_MACOSX
            v = struct.unpack_from("<I", head, at + 8)[0]
            minos = (v >> 16, (v >> 8) & 0xFF)
        at += size
    return filetype, cputype & 0xFFFFFFFF, minos


top = sorted(os.listdir(contents))
if top != sorted(["Frameworks", "Info.plist", "MacOS", "PkgInfo", "Resources"]):
    problems.append(f"Contents holds {top}, not Frameworks, Info.plist, MacOS, PkgInfo and Resources")

with open(os.path.join(contents, "Info.plist"), "rb") as f:
    plist = plistlib.load(f)
exe = plist.get("CFBundleExecutable")
for key, want in [("CFBundleExecutable", "quadshot"), ("CFBundlePackageType", "APPL"), ("CFBundleIdentifier", "org.quadshot.game"),
                  ("CFBundleShortVersionString", version), ("CFBundleVersion", version), ("CFBundleIconFile", "quadshot")]:
    if plist.get(key) != want:
        problems.append(f"Info.plist: {key} is {plist.get(key)!r}, not {want!r}")

macos = sorted(os.listdir(os.path.join(contents, "MacOS")))
if macos != [exe]:
    problems.append(f"Contents/MacOS holds {macos}, not the program {exe} alone")
program = os.path.join(contents, "MacOS", exe or "")
if not os.access(program, os.X_OK):
    problems.append(f"{program} is not executable")

oldest = (0, 0)
for folder, _, files in os.walk(contents):
    for name in files:
        path = os.path.join(folder, name)
        info = macho(path)
        if info is None:
            continue
        filetype, cputype, minos = info
        if cputype != cpu:
            problems.append(f"{path} is for cpu {cputype:#x}, not {arch}")
        if filetype == 6 and os.path.basename(folder) != "Frameworks":  # MH_DYLIB
            problems.append(f"the library {path} is outside Contents/Frameworks")
        if minos and minos > oldest:
            oldest = minos
if "libraylib.dylib" not in os.listdir(os.path.join(contents, "Frameworks")):
    problems.append("Contents/Frameworks has no libraylib.dylib")

declared = tuple(int(p) for p in str(plist.get("LSMinimumSystemVersion", "0")).split(".")[:2])
if declared < oldest:
    problems.append(f"LSMinimumSystemVersion {plist.get('LSMinimumSystemVersion')} is older than the {oldest[0]}.{oldest[1]} a library inside needs")

levels = os.path.join(contents, "Resources", "content", "levels")
if not os.path.isdir(levels) or not any(n.endswith(".json") for n in os.listdir(levels)):
    problems.append("Contents/Resources/content/levels holds no level files")

with open(os.path.join(contents, "Resources", "quadshot.icns"), "rb") as f:
    icns = f.read()
types, at = set(), 8
while at + 8 <= len(icns):
    kind, size = icns[at:at + 4].decode("ascii"), struct.unpack_from(">I", icns, at + 4)[0]
    types.add(kind)
    at += max(size, 8)
missing = {"ic11", "ic12", "ic13", "ic14", "ic10"} - types
if icns[:4] != b"icns" or missing:
    problems.append(f"quadshot.icns lacks the @2x entries {sorted(missing)}")

with open(os.path.join(contents, "PkgInfo"), "rb") as f:
    if f.read() != b"APPL????":
        problems.append("PkgInfo is not the 8 bytes APPL????")

for p in problems:
    print(p)
print(f"bundle {app}: {'ok' if not problems else str(len(problems)) + ' problem' + ('' if len(problems) == 1 else 's')}"
      f" (LSMinimumSystemVersion {plist.get('LSMinimumSystemVersion')}, newest library minimum {oldest[0]}.{oldest[1]})")
sys.exit(1 if problems else 0)
