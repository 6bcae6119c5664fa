#!/usr/bin/env bash
# Start-up times and peak memory of the release build, from the game's --verbose log lines.
# Usage: bench/scripts/measure-startup.sh [runs] [display]   (display: an X server for the window rows, e.g. :87)
# Each row runs `runs` times (default 3); "first" starts use an empty data folder (no sound cache).
# GAME=path/to/Shardkeep.dll measures another build, e.g. a ReadyToRun publish:
#   dotnet publish src/Shardkeep -c Release -r linux-x64 --self-contained false -o /tmp/shardkeep-r2r
#   GAME=/tmp/shardkeep-r2r/Shardkeep.dll bench/scripts/measure-startup.sh 3 :87
# The bench project measures the same rows with BenchmarkDotNet, beside a bare window
# (docs/performance.md, "Start-up and memory in the benchmarks"):
#   DISPLAY=:87 LIBGL_ALWAYS_SOFTWARE=1 dotnet run -c Release --project bench/Shardkeep.Bench -- --filter '*StartBenchmarks*'
set -euo pipefail
runs=${1:-3}
display=${2:-}
root=$(cd "$(dirname "$0")/../.." && pwd)
game=${GAME:-"$root/src/Shardkeep/bin/Release/net10.0/Shardkeep.dll"}
data=$(mktemp -d /tmp/shardkeep-measure.XXXXXX)
trap 'rm -rf "$data"' EXIT

run() { # label, fresh(0/1), args...
  local label=$1 fresh=$2; shift 2
  for ((i = 1; i <= runs; i++)); do
    [[ $fresh == 1 ]] && rm -rf "$data/d"
    local out
    out=$(dotnet "$game" --verbose --data-dir "$data/d" "$@" 2>&1 || true)
    local first menu level memory
    first=$(grep -o 'first frame drawn [0-9]* ms' <<<"$out" | grep -o '[0-9]*' || true)
    menu=$(grep -o 'scene MainMenu built in [0-9]* ms, first drawn [0-9]* ms' <<<"$out" | grep -o '[0-9]* ms$' | grep -o '[0-9]*' || true)
    level=$(grep -o 'scene LevelTemplate built in [0-9]* ms' <<<"$out" | grep -o '[0-9]* ms' | grep -o '[0-9]*' || true)
    memory=$(grep -o 'peak working set .*' <<<"$out" || true)
    printf '%-28s first frame %5s ms  main menu %5s ms  level built %4s ms  %s\n' "$label" "${first:--}" "${menu:--}" "${level:--}" "$memory"
  done
}

# Start-up warms the disk cache once so "later" rows read it.
rm -rf "$data/d"
run "headless level, world 3" 0 --headless --mute --world 3 --hero wizard --frames 300
run "headless first start" 1 --headless --mute --frames 2
run "headless later start" 0 --headless --mute --frames 2
run "headless menu, first start" 1 --headless --mute --screen main-menu --frames 2
run "headless menu, later start" 0 --headless --mute --screen main-menu --frames 2
if [[ -n $display ]]; then
  export DISPLAY=$display LIBGL_ALWAYS_SOFTWARE=1
  run "window level, world 3" 0 --mute --world 3 --hero wizard --frames 300
  run "window first start" 1 --mute --frames 2
  run "window later start" 0 --mute --frames 2
  run "window menu, first start" 1 --mute --screen main-menu --frames 2
  run "window menu, later start" 0 --mute --screen main-menu --frames 2
fi
