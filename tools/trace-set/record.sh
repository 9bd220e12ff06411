#!/usr/bin/env bash
# record.sh REPO OUTDIR: the headless traces (E1 3000 and 30000 frames, the menu, M3 seed 7, H1 at 1/50 s, scripted
# input, script + bot, the bot missing, two replays), window screenshots under Xvfb and the level check's report of
# the build in REPO, for compare.sh to hold against another commit's. A restructuring keeps every one of them.
# Runs use fixed data folders (their path is in the traces), so two records take turns.
set -u
exec 9>/tmp/quadshot-trace-set.lock
flock 9
here=$(cd "$(dirname "$0")" && pwd)
repo=$(cd "$1" && pwd); out=$(mkdir -p "$2" && cd "$2" && pwd)
rm -rf "$out"; mkdir -p "$out"
cd "$repo"
dotnet build src/Desktop -v q -nologo 2>&1 | grep -E "error|Error" | grep -v " 0 Error" && exit 1
bin="$repo/src/Desktop/bin/Debug/net10.0/quadshot"
run() { # name args...
  local name=$1; shift
  local d=/tmp/quadshot-trace-set/$name; rm -rf "$d"; mkdir -p "$d"
  "$bin" --data-dir "$d" --headless --trace "$out/$name.jsonl" "$@" >"$out/$name.out" 2>"$out/$name.err"
  echo "rc=$?" >>"$out/$name.out"
  if [ -d "$d/replays" ]; then ls "$d/replays" >"$out/$name.replays"; fi
  cp -r "$d" "$out/$name.data"
  rm -rf "$d"
}
run e1-3000 --scene E1 --frames 3000 --autoplay
run menu --frames 900
run m3-seed7 --scene M3 --seed 7 --frames 3000 --autoplay
run h1-step50 --scene H1 --step 1/50 --frames 3000 --autoplay
run script --scene E1 --frames 2000 --input "$here/input.jsonl"
run script-bot --scene E2 --frames 3000 --input "$here/input.jsonl" --autoplay
run miss --scene E3 --frames 2000 --autoplay miss
run e1-30000 --scene E1 --frames 30000 --autoplay
# a replay: the first recorded attempt of the miss run, played back
rep=$(ls "$out"/miss.data/replays/*.replay 2>/dev/null | head -1)
if [ -n "$rep" ]; then run replay --replay "$rep"; fi
rep=$(ls "$out"/e1-3000.data/replays/*won*.replay 2>/dev/null | head -1)
if [ -n "$rep" ]; then run replay-won --replay "$rep"; fi
# window screenshots
shot() { # name frames args...
  local name=$1 frames=$2; shift 2
  local d; d=$(mktemp -d)
  xvfb-run -a -s "-screen 0 1280x1024x24" "$bin" --data-dir "$d" --frames "$frames" --screenshot "$out/$name.png" "$@" >"$out/$name.wout" 2>&1
  echo "rc=$?" >>"$out/$name.wout"
  rm -rf "$d"
}
shot w-menu 120
shot w-e1-gate 60 --scene E1
shot w-e1-run 400 --scene E1 --autoplay
shot w-m3-run 700 --scene M3 --autoplay --seed 7
shot w-h1-miss 500 --scene H1 --autoplay miss
# scrub what differs between runs by nature (temp folder names, wall-clock stamps) from the logs
for f in "$out"/*.out "$out"/*.err "$out"/*.wout; do sed -i -E 's#/tmp/tmp\.[A-Za-z0-9]+#TMP#g' "$f"; done

# the level check's report (its lines are the checker's view of every level)
"$bin" --check-levels --report --levels-dir "$repo/content/levels" 2>&1 | sed "s#$repo#REPO#g" >"$out/check-levels.out"
echo recorded "$out"
