#!/usr/bin/env bash
# The game against a bare replay of its own draws, side by side: records level 0's draw list while the bot walks it
# (the frames the game's --bench counts; the bot exits 1 as the time runs out before the level is done), replays it with nothing but raylib and the same shaders, and prints each
# run's frame-time medians and the game ÷ bare ratio, pair by pair, in turns (game, bare, game, bare ...) so that a
# drift of the machine's speed falls on both. Build Release first.
#   bench/draw-replay.sh [SECONDS] [RUNS]      (default 20 s of game time, 3 pairs)
# bench/levels.sh does the same for every level, with the floor beside them, and prints one table.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-20}
runs=${2:-3}
game=src/Launcher/bin/Release/net10.0/EscapeFromDezar
bare=bench/DrawReplay/bin/Release/net10.0/DrawReplay
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
screen=(xvfb-run -a -s "-screen 0 1280x720x24")
play=(--autoplay 0 --fixed-dt 0.02 --seed 7 --bench "$seconds")

"${screen[@]}" "$game" --data-dir "$work/record" "${play[@]}" --record-draws "$work/draws.bin" >/dev/null 2>&1 || true
median() { grep -oE "$1: [^,]*median [0-9.]+" | grep -oE '[0-9.]+$'; }
ratios=()
for i in $(seq "$runs"); do
  g=$("${screen[@]}" "$game" --data-dir "$work/game$i" "${play[@]}" 2>/dev/null | median 'bench: [0-9]+ frames, [0-9x]+' || true)
  b=$("${screen[@]}" "$bare" "$work/draws.bin" 2>/dev/null | median 'replay: [0-9]+ frames' || true)
  [[ -n $g && -n $b ]] || { echo "draw-replay.sh: pair $i: a run printed no bench line" >&2; exit 1; }
  r=$(awk -v g="$g" -v b="$b" 'BEGIN { printf "%.2f", g / b }')
  ratios+=("$r")
  echo "pair $i: game median $g ms, bare replay median $b ms, game / bare $r"
done
printf '%s\n' "${ratios[@]}" | sort -n | awk '{ a[NR] = $1 } END { print "game / bare, median of the pairs: " a[int((NR + 1) / 2)] }'
