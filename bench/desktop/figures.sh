#!/usr/bin/env bash
# Desktop figures of one build, from its own --frame-stats log: process start to the first frame
# (and the steps on the way there), the title's wait for its pictures after the splash, and a whole game played by the bot from a
# fresh process (work per frame, the engine tick, allocations). Needs a display (DISPLAY=:N) and
# prints one line per run.
#   bench/desktop/figures.sh src/LunchLine.Desktop/bin/publish/linux-x64 [RUNS]
set -euo pipefail
build=${1:?the folder of a built LunchLine.Desktop}
runs=${2:-3}
bin="$build/LunchLine.Desktop"
[[ -x "$bin" ]] || { echo "no $bin" >&2; exit 2; }
export ALSOFT_DRIVERS=${ALSOFT_DRIVERS:-null}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT

# Start-ups share one data folder, as a player's do (the first run learns what the title needs).
for run in $(seq "$runs"); do
  log=$("$bin" --data-dir "$data/start" --frame-stats --quit-after 2.5 2>&1)
  first=$(grep -o 'First frame ([A-Za-z]*) on screen [0-9.]* s' <<<"$log" | grep -o '[0-9.]* s$' || echo '?')
  title=$(grep -o 'Scene Title on screen [0-9]* ms after its load ([0-9]* frames' <<<"$log" | sed 's/.*screen \([0-9]*\) ms.*(\([0-9]*\) frames/\1 ms, \2 frames held/' || echo '?')
  echo "start $run$( ((run == 1)) && echo " (a first start: nothing learned yet)"): first frame $first after the process started; title on screen $title"
  # Where the time to the first frame went: each step's end, in seconds after the process started.
  echo "  steps: $(grep -o 'Start-up, seconds after the process started: .*' <<<"$log" | sed 's/^[^:]*: //' || echo '?')"
done

# A whole game (tutorial page, 60 s of play, the bell) in a fresh process with a fresh player.
for run in $(seq "$runs"); do
  log=$("$bin" --data-dir "$data/game$run" --scene MainGame --autoplay --seed 1 --frame-stats --quit-after 62 2>&1)
  echo "game $run: $(grep -o 'whole run: .*' <<<"$log"); $(grep -o 'Frames shown with a picture still being made.*' <<<"$log" || true)"
done
