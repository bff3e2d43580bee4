#!/usr/bin/env bash
# Start-up of the shipped build beside `dotnet run` and the plain build (compiled ahead too): wall time from
# process start to the end of a one-frame run in a window (the first frame drawn, then the usual
# quit), median of N runs, interleaved so the machine's load falls on all alike.
# Usage: bench/startup.sh [RUNS] [-- extra game options]   (needs DISPLAY; builds what it needs)
set -euo pipefail
cd "$(dirname "$0")/.."
runs=${1:-7}
shift || true
[ "${1:-}" = "--" ] && shift
extra=("$@")
[ ${#extra[@]} -eq 0 ] && extra=(--publisher off)
[ -n "${DISPLAY:-}" ] || { echo "startup: needs DISPLAY (e.g. Xvfb)" >&2; exit 2; }

dotnet build src/TransitDrive -c Release -nologo -v quiet >/dev/null
[ -x dist/transit-drive/TransitDrive ] || ./publish.sh >/dev/null

scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT
export XDG_CONFIG_HOME="$scratch" XDG_STATE_HOME="$scratch" XDG_DATA_HOME="$scratch"

declare -A cmd=(
  [dotnet-run]="dotnet run --project src/TransitDrive -c Release --no-launch-profile --"
  [plain-build]="dotnet src/TransitDrive/bin/Release/net10.0/TransitDrive.dll"
  [published]="dist/transit-drive/TransitDrive"
)
order=(dotnet-run plain-build published)
declare -A times
for ((i = 0; i < runs; i++)); do
  for name in "${order[@]}"; do
    start=$(date +%s%N)
    ${cmd[$name]} --frames 1 --log "$scratch/log.txt" "${extra[@]}" >/dev/null 2>&1 \
      || { echo "startup: $name failed" >&2; exit 1; }
    times[$name]+="$(( ($(date +%s%N) - start) / 1000000 )) "
  done
done
median() { tr ' ' '\n' | grep . | sort -n | awk '{a[NR]=$1} END {print a[int((NR+1)/2)]}'; }
pub=$(echo "${times[published]}" | median)
echo "start to the end of a one-frame window run (${extra[*]}), median of $runs:"
for name in "${order[@]}"; do
  m=$(echo "${times[$name]}" | median)
  printf '  %-11s %6d ms  (%s ms)  %sx the published build\n' "$name" "$m" "${times[$name]% }" "$(awk -v a="$m" -v b="$pub" 'BEGIN {printf "%.2f", a / b}')"
done
