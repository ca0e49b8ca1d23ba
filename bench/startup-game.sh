#!/usr/bin/env bash
# Start-up of the real game: each run is a fresh process under a fresh Xvfb (as a player's first launch
# after boot would be), with a script that quits after the first second. Prints the median, the 95th
# percentile and the worst of "process start to the first drawn frame of Splash", then the same for
# "game built" (window, font, store and the first scene ready).
# Usage: bench/startup-game.sh [runs=20] [Ironyard.dll]   (build Release first)
set -euo pipefail
runs=${1:-20}
root=$(cd "$(dirname "$0")/.." && pwd)
dll=${2:-"$root/src/Ironyard/bin/Release/net10.0/Ironyard.dll"}
[ -f "$dll" ] || { echo "build first: dotnet build Ironyard.slnx -c Release" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
echo "1 quit" > "$work/script"
: > "$work/frame"; : > "$work/built"
for ((i = 0; i < runs; i++)); do
  rm -rf "$work/profile"
  out=$(IRONYARD_STARTUP_TIMING=1 xvfb-run -a -s "-screen 0 1280x1024x24" \
    dotnet "$dll" --profile "$work/profile" --script "$work/script" 2>&1 >/dev/null || true)
  sed -n 's/^startup: first frame of Splash \([0-9]*\) ms$/\1/p' <<<"$out" >> "$work/frame"
  sed -n 's/^startup: game built \([0-9]*\) ms$/\1/p' <<<"$out" >> "$work/built"
done
report() {
  sort -n "$2" | awk -v name="$1" '{ v[NR] = $1 } END {
    if (NR == 0) { print name ": no figures (did the game start?)"; exit 1 }
    p = int(NR * 0.95 + 0.999); if (p > NR) p = NR
    printf "%s: median %d ms, p95 %d ms, worst %d ms (%d runs)\n", name, v[int((NR + 1) / 2)], v[p], v[NR], NR }'
}
report "first frame of Splash" "$work/frame"
report "game built" "$work/built"
