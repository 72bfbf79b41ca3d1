#!/usr/bin/env bash
# Samples the resident memory of the game during a long autoplay run in a window under Xvfb.
# usage: bench/scripts/window-rss.sh [GAME_DLL] [MINUTES] [OUT_CSV]
#   GAME_DLL defaults to the Release build of src/Lightkeep. Writes "seconds,rss_kb,heap_kb,anon_kb,file_kb" every
#   10 s to OUT_CSV (default window-rss.csv): the whole resident set, then its parts: the C heap of the main
#   thread ([heap]), other private anonymous memory (thread heaps, the managed heap, JIT code) and mapped files.
#   Prints the RSS after warm-up (minutes 2 to 5) and over the last 3 minutes, and the growth between, for the
#   whole and each part: as medians, and as floors (the least sample: what stays while the driver's working
#   memory for drawing is low).
set -uo pipefail
here="$(cd "$(dirname "$0")/../.." && pwd)"
dll="${1:-$here/src/Lightkeep/bin/Release/net10.0/Lightkeep.dll}"
minutes="${2:-20}"
out="${3:-window-rss.csv}"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
frames=$(( (minutes * 60 + 30) * 60 ))

# llvmpipe would take every core; two threads draw this game at 60 fps and leave the machine to others
LP_NUM_THREADS="${LP_NUM_THREADS:-2}" xvfb-run -a -s "-screen 0 1280x1024x24" dotnet "$dll" --autoplay --seed 1 --frames "$frames" --data-dir "$data" \
  >"$data/out" 2>"$data/err" &
wrapper=$!
pid=""
for _ in $(seq 1 100); do
  pid=$(pgrep -f "^dotnet $dll --autoplay --seed 1 --frames $frames --data-dir $data" | head -n1)
  [ -n "$pid" ] && break
  sleep 0.2
done
[ -z "$pid" ] && { echo "the game did not start" >&2; cat "$data/err" >&2; exit 1; }

echo "seconds,rss_kb,heap_kb,anon_kb,file_kb" >"$out"
start=$(date +%s)
end=$(( start + minutes * 60 ))
while kill -0 "$pid" 2>/dev/null && [ "$(date +%s)" -le "$end" ]; do
  rss=$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null)
  parts=$(awk '/^[0-9a-f]+-[0-9a-f]+ / { kind = ($6 == "[heap]") ? "heap" : ($6 == "" || $6 ~ /^\[/ || $6 ~ /^\/memfd:/) ? "anon" : "file" }
    /^Rss:/ { sum[kind] += $2 } END { printf "%d,%d,%d", sum["heap"], sum["anon"], sum["file"] }' "/proc/$pid/smaps" 2>/dev/null)
  [ -n "$rss" ] && echo "$(( $(date +%s) - start )),$rss,$parts" >>"$out"
  sleep 10
done
kill "$pid" 2>/dev/null
wait "$wrapper" 2>/dev/null

# single samples swing by several megabytes with what is on the field (and spike while the driver catches up on a
# busy machine), so compare medians: minutes 2 to 5 (after warm-up) against the last three minutes
last=$(tail -n 1 "$out" | cut -d, -f1)
median() { # column, from second, to second
  awk -F, -v c="$1" -v a="$2" -v b="$3" 'NR > 1 && $1 >= a && $1 < b { print $c }' "$out" | sort -n |
    awk '{ v[NR] = $1 } END { if (NR) print (NR % 2 ? v[(NR + 1) / 2] : (v[NR / 2] + v[NR / 2 + 1]) / 2) }'
}
floor() { # column, from second, to second: the least sample, what stays when the driver's working memory is low
  awk -F, -v c="$1" -v a="$2" -v b="$3" 'NR > 1 && $1 >= a && $1 < b && (m == "" || $c < m) { m = $c } END { print m }' "$out"
}
if [ "${last:-0}" -lt 480 ]; then echo "run too short: it needs eight minutes or more"; exit 0; fi
for stat in median floor; do
  echo "${stat}s of minutes 2-5 and of the last 3 minutes (run of $last s)"
  for c in $(seq 2 "$(head -n 1 "$out" | awk -F, "{ print NF }")"); do
    name=$(head -n 1 "$out" | cut -d, -f"$c")
    awk -v n="$name" -v a="$($stat "$c" 120 300)" -v b="$($stat "$c" $((last - 180)) $((last + 1)))" \
      'BEGIN { printf "%-8s %6.1f MB -> %6.1f MB, growth %+5.1f MB (%+.1f %%)\n", n, a / 1024, b / 1024, (b - a) / 1024, a ? (b - a) * 100 / a : 0 }'
  done
done
