#!/usr/bin/env bash
# Every level beside the floor, in one run: records each level's draws once while the bot walks it
# (`--record-draws`), then in each round, level by level, runs the game's bench of that walk, the bare replay of the
# frames of its recording that the bench counted (bench/DrawReplay) and the floor (a window that only clears a
# picture of the render scale's size, stretches it and swaps), one after another, so that a drift of the machine's
# speed falls on all three. Prints a Markdown table of the medians over the rounds, one row per level and one for the
# floor, and below it the recordings' sizes and what each walk uploaded. Build Release first.
#   bench/levels.sh [SECONDS] [ROUNDS] [SCALE]   (default 200 s of game time, 3 rounds, render scale 1)
set -euo pipefail
export LC_ALL=C
cd "$(dirname "$0")/.."
seconds=${1:-200}
rounds=${2:-3}
scale=${3:-1}
levels=(0 1 2 3 4)
game=src/Launcher/bin/Release/net10.0/EscapeFromDezar
bare=bench/DrawReplay/bin/Release/net10.0/DrawReplay
for program in "$game" "$bare"; do
  [[ -x $program ]] || { echo "levels.sh: $program is not built (dotnet build EscapeFromDezar.sln -c Release)" >&2; exit 1; }
done
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
screen=(xvfb-run -a -s "-screen 0 1280x720x24")
load_before=$(uptime | sed 's/.*load average: //')

# The line PATTERN of a run's output (FILE), or the run's last lines and a non-zero exit when it printed none.
bench_line() {
  local line
  line=$(grep -m1 -E "$3" "$2" || true)
  if [[ -z $line ]]; then
    echo "levels.sh: $1 printed no bench line; the end of its output:" >&2
    tail -n 15 "$2" >&2
    exit 1
  fi
  echo "$line"
}
# One figure of a bench line: the number after "NAME " (the first such, or the one within "WHAT per frame: ...").
figure() { grep -oE "$2" <<<"$1" | head -n 1 | grep -oE '[0-9.]+$'; }
times_of() {
  local prefix=$1 line=$2
  for name in median p95 p99 max; do
    echo "$prefix.$name $(figure "$line" "$name [0-9.]+")"
  done
}
counts_of() {
  local prefix=$1 line=$2 part
  for what in draws triangles; do
    part=$(grep -oE "$what per frame: median [0-9]+, p95 [0-9]+" <<<"$line")
    echo "$prefix.$what.median $(figure "$part" 'median [0-9]+')"
    echo "$prefix.$what.p95 $(figure "$part" 'p95 [0-9]+')"
  done
}
play() {
  local level=$1 name=$2
  shift 2
  "${screen[@]}" "$game" --data-dir "$work/data-$name" --autoplay "$level" --fixed-dt 0.02 --seed 7 \
    --bench "$seconds" --render-scale "$scale" "$@" >"$work/$name.out" 2>&1 || true
}

sizes=()
uploads=()
for level in "${levels[@]}"; do
  echo "level $level: recording the walk's draws" >&2
  play "$level" "record$level" --record-draws "$work/draws$level.bin"
  bench_line "the recording run of level $level" "$work/record$level.out" 'draws of [0-9]+ frames recorded' >/dev/null
  sizes+=("level $level $(du -m "$work/draws$level.bin" | cut -f1) MB")
  echo "level $level: ${sizes[-1]#level $level } recorded" >&2
done

results=$work/results
for round in $(seq "$rounds"); do
  for level in "${levels[@]}"; do
    echo "round $round, level $level: game, bare replay, floor" >&2
    play "$level" "game$level.$round"
    line=$(bench_line "the game (level $level, round $round)" "$work/game$level.$round.out" '^bench: [0-9]+ frames, [0-9]+x[0-9]+:') || exit 1
    frames=$(figure "$line" 'bench: [0-9]+')
    { times_of "$level.game" "$line"; counts_of "$level" "$line"; } >>"$results"

    "${screen[@]}" "$bare" --last "$frames" "$work/draws$level.bin" >"$work/bare$level.$round.out" 2>&1 || true
    line=$(bench_line "the bare replay (level $level, round $round)" "$work/bare$level.$round.out" '^replay: [0-9]+ frames:') || exit 1
    times_of "$level.bare" "$line" >>"$results"
    ((round > 1)) || uploads+=("level $level $(grep -m1 '^replay: uploaded' "$work/bare$level.$round.out" | sed 's/^replay: uploaded after the first frame timed: //')")

    "${screen[@]}" "$bare" --floor "$scale" "$frames" >"$work/floor$level.$round.out" 2>&1 || true
    line=$(bench_line "the floor (round $round)" "$work/floor$level.$round.out" '^floor: [0-9]+ frames') || exit 1
    times_of "$level.floor" "$line" >>"$results"
    floor_size=$(grep -oE '[0-9]+x[0-9]+' <<<"$line" | head -n 1)
  done
done

# The median over the rounds of one figure, or of a ratio of two figures taken in the same turn.
median_of() {
  awk -v key="$1" -v over="${2:-}" '
    $1 == key { a[++n] = $2 } $1 == over { b[++m] = $2 }
    END {
      for (i = 1; i <= n; i++) v[i] = over == "" ? a[i] : a[i] / b[i]
      for (i = 1; i <= n; i++) for (j = i + 1; j <= n; j++) if (v[j] < v[i]) { t = v[i]; v[i] = v[j]; v[j] = t }
      print n % 2 ? v[(n + 1) / 2] : (v[n / 2] + v[n / 2 + 1]) / 2
    }' "$results"
}
ms() { printf '%.2f' "$(median_of "$@")"; }
count() { printf '%.0f' "$(median_of "$1")"; }
thousands() { awk -v t="$(median_of "$1")" 'BEGIN { printf "%.1fk", t / 1000 }'; }

echo "Measured $(date -u '+%Y-%m-%d %H:%M UTC'), commit $(git describe --always --dirty), load average $load_before before" \
  "and $(uptime | sed 's/.*load average: //') after; \`bench/levels.sh $seconds $rounds $scale\`: each level's walk" \
  "(\`--autoplay N --fixed-dt 0.02 --seed 7 --bench $seconds --render-scale $scale\`, 1280 × 720), medians over $rounds" \
  "round(s) of game, bare replay and floor in turns."
echo
echo "| Level | draws median / p95 | triangles median / p95 | frame median | p95 | p99 | worst frame | game ÷ floor | game ÷ bare replay |"
echo "|---|---|---|---|---|---|---|---|---|"
for level in "${levels[@]}"; do
  echo "| $level | $(count "$level.draws.median") / $(count "$level.draws.p95")" \
    "| $(thousands "$level.triangles.median") / $(thousands "$level.triangles.p95")" \
    "| $(ms "$level.game.median") ms | $(ms "$level.game.p95") ms | $(ms "$level.game.p99") ms | $(ms "$level.game.max") ms" \
    "| $(ms "$level.game.median" "$level.floor.median") | $(ms "$level.game.median" "$level.bare.median") |"
done
sed -E 's/^[0-9]+\.floor\./floor./' "$results" >"$results.floor"
results=$results.floor
echo "| floor ($floor_size in the window) | — | — | $(ms floor.median) ms | $(ms floor.p95) ms | $(ms floor.p99) ms | $(ms floor.max) ms | 1.00 | — |"
echo
echo "The recordings (\`--record-draws\`, $seconds s): $(printf '%s, ' "${sizes[@]}" | sed 's/, $//'). Uploaded after the" \
  "first frame the bench counted, as the bare replay reads the recordings:"
echo
for line in "${uploads[@]}"; do
  echo "- $line"
done
