#!/usr/bin/env bash
# compare.sh A B: whether two records of record.sh agree (traces, outputs, stores, replays, screenshots); names what differs.
a=$1; b=$2; bad=0
# the analytics login line comes from a worker thread: its place among frame 0's lines is not fixed
norm() { grep -v '"event":"login"' "$1"; grep -c '"event":"login"' "$1"; }
for f in "$a"/*.jsonl; do
  n=$(basename "$f"); cmp -s <(norm "$f") <(norm "$b/$n") || { echo "DIFF $n"; bad=1; }
done
for f in "$a"/*.out "$a"/*.replays; do
  n=$(basename "$f"); cmp -s "$f" "$b/$n" || { echo "DIFF $n"; bad=1; }
done
for f in "$a"/*.png; do
  n=$(basename "$f")
  d=$(compare -metric AE "$f" "$b/$n" null: 2>&1)
  [ "$d" = "0" ] || { echo "DIFF $n ($d px)"; bad=1; }
done
for f in "$a"/*.data; do
  n=$(basename "$f")
  for s in store.json $(cd "$f" && ls replays/* 2>/dev/null); do [ -f "$f/$s" ] && { cmp -s "$f/$s" "$b/$n/$s" || { echo "DIFF $n/$s"; bad=1; }; }; done
done
[ $bad = 0 ] && echo "all equal"
exit $bad
