#!/usr/bin/env bash
# Launches the game in a fresh Xvfb window many times and counts how each launch ended.
# usage: bench/scripts/window-starts.sh [GAME_DLL] [LAUNCHES] [PARALLEL]
#   GAME_DLL defaults to the Release build of src/Lightkeep; each launch runs 30 frames and saves a screenshot.
set -uo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
dll="${1:-$here/src/Lightkeep/bin/Release/net10.0/Lightkeep.dll}"
launches="${2:-100}"
parallel="${3:-8}"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

one() {
  local i="$1" d="$work/$1"
  mkdir -p "$d"
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --frames 30 --seed "$i" \
    --data-dir "$d/data" --screenshot "$d/shot.png" >"$d/out" 2>"$d/err"
  local rc=$?
  local shot=no
  [ -s "$d/shot.png" ] && shot=yes
  echo "$rc $shot" >"$d/result"
  [ "$rc" != 0 ] && head -c 300 "$d/err" | head -n 3 | sed "s/^/  [$i exit $rc] /" >&2
  cat "$d/result"
}
export -f one
export dll work
seq 1 "$launches" | xargs -P "$parallel" -I{} bash -c 'one {}' >"$work/results"
echo "launches: $launches (parallel $parallel)"
echo "exit code, screenshot written, count:"
sort "$work/results" | uniq -c | awk '{ printf "  %s %s %s\n", $2, $3, $1 }'
