#!/usr/bin/env bash
# Measures the start-up split of `dotnet run --project src/App` on an up-to-date tree:
#   check  - the build's up-to-date check alone (`dotnet build src/App` with nothing to do)
#   run    - `dotnet run --project src/App -- --frames 1` from the command to the game's exit after its first frame
#   game   - the built game alone (`CarGame --frames 1`): launch to first frame and exit
# Each figure is the median of RUNS runs (default 5). Needs a display for the game; without one an Xvfb is started.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
runs=${RUNS:-5}
data=$(mktemp -d)
xvfb_pid=""
cleanup() {
  [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true
  rm -rf "$data"
}
trap cleanup EXIT

if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || { echo "No display and no Xvfb: cannot show the first frame." >&2; exit 1; }
  for n in $(seq 90 140); do [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] || { display=":$n"; break; }; done
  Xvfb "$display" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
  xvfb_pid=$!
  export DISPLAY=$display
  sleep 1
fi

dotnet build src/App -nologo -v q >/dev/null
exe=src/App/bin/Debug/net10.0/CarGame

# Median of the wall times (seconds) of a command run $runs times.
median() {
  local times=()
  for _ in $(seq "$runs"); do
    local start end
    start=$(date +%s.%N)
    "$@" >/dev/null 2>&1 || { echo "failed: $*" >&2; exit 1; }
    end=$(date +%s.%N)
    times+=("$(echo "$end - $start" | bc)")
  done
  printf '%s\n' "${times[@]}" | sort -n | awk '{a[NR]=$1} END {printf "%.2f", a[int((NR+1)/2)]}'
}

check=$(median dotnet build src/App -nologo -v q)
run=$(median dotnet run --project src/App -- --frames 1 --data-dir "$data")
game=$(median "$exe" --frames 1 --data-dir "$data")
echo "up-to-date check (dotnet build): ${check} s"
echo "dotnet run to first frame:       ${run} s"
echo "game alone to first frame:       ${game} s"
echo "dotnet run overhead:             $(echo "$run - $game" | bc) s"
