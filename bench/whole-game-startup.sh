#!/usr/bin/env bash
# Start-up of the real game on a profile that has been through its first launch (the training level
# was opened once, so every run here opens the board). Each run is a fresh process under a fresh Xvfb.
# Prints the median, the 95th percentile and the worst of: process start to the first drawn frame of
# Splash; to the first frame of Merge; to the first frame of Merge in which the board's play button
# takes a press (the loading scene waits 2 s on purpose before the board takes over).
# Usage: bench/whole-game-startup.sh [runs=20] [Ironyard.dll]   (build Release first)
set -euo pipefail
runs=${1:-20}
root=$(cd "$(dirname "$0")/.." && pwd)
dll=${2:-"$root/src/Ironyard/bin/Release/net10.0/Ironyard.dll"}
[ -f "$dll" ] || { echo "build first: dotnet build Ironyard.slnx -c Release" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
xvfb() { xvfb-run -a -s "-screen 0 1280x1024x24" "$@"; }

# The first launch: seeds the save and opens the training level.
echo "3 quit" > "$work/first"
xvfb dotnet "$dll" --profile "$work/profile" --script "$work/first" >/dev/null 2>&1 || true
[ -f "$work/profile/ironyard.db" ] || { echo "the first launch left no save" >&2; exit 1; }

echo "4 quit" > "$work/script"
: > "$work/splash"; : > "$work/merge"; : > "$work/interactive"
for ((i = 0; i < runs; i++)); do
  out=$(IRONYARD_STARTUP_TIMING=1 xvfb dotnet "$dll" --profile "$work/profile" --script "$work/script" 2>&1 >/dev/null || true)
  sed -n 's/^startup: first frame of Splash \([0-9]*\) ms$/\1/p' <<<"$out" >> "$work/splash"
  sed -n 's/^startup: first frame of Merge \([0-9]*\) ms$/\1/p' <<<"$out" >> "$work/merge"
  sed -n 's/^startup: first interactive frame of Merge \([0-9]*\) ms$/\1/p' <<<"$out" >> "$work/interactive"
done
report() {
  sort -n "$2" | awk -v name="$1" '{ v[NR] = $1 } END {
    if (NR == 0) { print name ": no figures (did the game start?)"; exit 1 }
    p = int(NR * 0.95 + 0.999); if (p > NR) p = NR
    printf "%s: median %d ms, p95 %d ms, worst %d ms (%d runs)\n", name, v[int((NR + 1) / 2)], v[p], v[NR], NR }'
}
report "first frame of Splash" "$work/splash"
report "first frame of Merge" "$work/merge"
report "first interactive frame of Merge" "$work/interactive"
