#!/usr/bin/env bash
# Plays many levels headless with the bot (every screen, the local ad network on), writes the run report
# and checks it: no error logged, object and pool counts that level off, a managed heap that does not
# grow from level 20 to the end. Prints a summary; exits non-zero on any failure.
#   bench/soak.sh [--levels N] [--seed S] [--bonus] [--out DIR]
set -euo pipefail
cd "$(dirname "$0")/.."
levels=200 seed=1 bonus="" out=bench/out/soak
while [ $# -gt 0 ]; do
  case "$1" in
    --levels) levels="$2"; shift 2 ;;
    --seed) seed="$2"; shift 2 ;;
    --bonus) bonus="--bonus"; shift ;;
    --out) out="$2"; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done
command -v jq >/dev/null || { echo "soak.sh needs jq" >&2; exit 2; }
mkdir -p "$out"
tag="seed$seed${bonus:+-bonus}"
data="$out/data-$tag" report="$out/$tag.json" log="$out/$tag.log"
rm -rf "$data"
dotnet build src/IslandLegions -c Release -v q -nologo >/dev/null
start=$(date +%s.%N)
set +e
dotnet src/IslandLegions/bin/Release/net10.0/IslandLegions.dll --headless --autoplay --levels "$levels" \
  --seed "$seed" $bonus --data-dir "$data" --report "$report" 2>"$log"
code=$?
set -e
wall=$(echo "$(date +%s.%N) - $start" | bc)
errlines=$(grep -c '^error: ' "$log" || true)
echo "soak $tag: exit $code, $(jq '.levels | length' "$report") levels in ${wall}s wall" \
     "($(jq .wallSeconds "$report")s of frames, $(jq .gameSeconds "$report")s of game time)"
echo "log: $errlines error line(s); report: $(jq .errors "$report") error(s), $(jq .warnings "$report") warning(s)"
jq -r '"kinds: " + ([.levels | group_by(.kind + " " + .result)[] | "\(.[0].kind) \(.[0].result) \(length)"] | join(", "))' "$report"
jq -r '"frame ms (run): p50 \(.frameMs.p50) p95 \(.frameMs.p95) max \(.frameMs.max); allocated \(.allocatedBytes / 1048576 | floor) MB"' "$report"
jq -r '.levels as $l | [20, 100, 200] | map(select(. <= ($l | length))) |
  "heap MB at level " + (map("\(.): \($l[. - 1].heapBytes / 1048576 * 100 | round / 100)") | join(", "))' "$report"
# Plateau: the largest count over the last quarter of the run may not pass the largest over levels
# 20..60 (each count takes every kind of level in both windows) by more than 10 % and 8.
jq -r '
  def peak(f; a; b): [.levels[a:b][] | f] | max;
  (.levels | length) as $n |
  if $n < 80 then "plateau: too few levels to judge (\($n))" else
  ["objects", "persistentObjects", "behaviours", "coroutines", "tweens", "colliders", "pooled",
   "poolKeys", "templatePoolIdle", "templatePoolSpawned"][] as $k |
  peak(.[$k]; 19; 60) as $early | peak(.[$k]; ($n * 3 / 4 | floor); $n) as $late |
  "\(if $late > $early * 1.1 + 8 then "GROWS" else "ok" end) \($k): peak \($early) at levels 20-60, \($late) in the last quarter"
  end' "$report" | tee "$out/$tag.plateau"
# Heap: the mean of the last ten levels may not pass the mean of levels 20..29 by more than 10 % + 1 MB.
heap=$(jq -r '(.levels | length) as $n | if $n < 40 then "ok heap: too few levels to judge" else
  ([.levels[19:29][] | .heapBytes] | add / length) as $a | ([.levels[$n - 10:][] | .heapBytes] | add / length) as $b |
  "\(if $b > $a * 1.1 + 1048576 then "GROWS" else "ok" end) heap: \($a / 1048576 * 100 | round / 100) MB at levels 20-29, \($b / 1048576 * 100 | round / 100) MB over the last ten" end' "$report")
echo "$heap"
fail=0
[ "$code" -eq 0 ] || fail=1
[ "$errlines" -eq 0 ] && [ "$(jq .errors "$report")" -eq 0 ] || fail=1
[ "$(jq '.levels | length' "$report")" -eq "$levels" ] || fail=1
grep -q '^GROWS' "$out/$tag.plateau" && fail=1
case "$heap" in GROWS*) fail=1 ;; esac
[ $fail -eq 0 ] && echo "soak $tag: PASS" || echo "soak $tag: FAIL"
exit $fail
