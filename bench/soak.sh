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
# A stalled bot must not hang the soak: the run stops after three game minutes a level on average
# (fewer levels than asked then fail the check).
dotnet src/IslandLegions/bin/Release/net10.0/IslandLegions.dll --headless --autoplay --levels "$levels" \
  --frames $((levels * 10800)) --seed "$seed" $bonus --data-dir "$data" --report "$report" 2>"$log"
code=$?
set -e
wall=$(echo "$(date +%s.%N) - $start" | bc)
errlines=$(grep -c '^error: ' "$log" || true)
[ -f "$report" ] || { echo "soak $tag: exit $code, no report written ($errlines error line(s) in $log): FAIL"; exit 1; }
echo "soak $tag: exit $code, $(jq '.levels | length' "$report") levels in ${wall}s wall" \
     "($(jq .wallSeconds "$report")s of frames, $(jq .gameSeconds "$report")s of game time)"
echo "log: $errlines error line(s); report: $(jq .errors "$report") error(s), $(jq .warnings "$report") warning(s)"
jq -r '"kinds: " + ([.levels | group_by(.kind + " " + .result)[] | "\(.[0].kind) \(.[0].result) \(length)"] | join(", "))' "$report"
jq -r '"frame ms (run): p50 \(.frameMs.p50) p95 \(.frameMs.p95) max \(.frameMs.max); allocated \(.allocatedBytes / 1048576 | floor) MB"' "$report"
jq -r '.levels as $l | [20, 100, 200] | map(select(. <= ($l | length))) |
  "heap MB at level " + (map("\(.): \($l[. - 1].heapBytes / 1048576 * 100 | round / 100)") | join(", "))' "$report"
# Plateau: levels differ in content, so counts are compared between plays of the same level (a lost
# level is played again, and the bot may play one many times): the last play of a level played three
# times or more may not pass its second play (the first warms the pools) by more than 10 % and 8.
# Only what outlives a level is compared; the level's own scene (objects, behaviours, colliders, what
# it filed) depends on how far that play got and is shown as figures. Objects kept across loads (pooled
# effects and sounds) grow until the pools hold the most any level so far needed at once, so a replay
# after a bigger battle holds more: they get a ceiling instead.
jq -r '
  [.levels | group_by(.index)[] | select(length >= 3)] as $groups |
  if ($groups | length) == 0 then "ok plateau: no level was played three times" else
  ["coroutines", "tweens", "poolKeys", "templatePoolIdle", "templatePoolSpawned",
   "heapBytes"][] as $k |
  ([$groups[] | {i: .[0].index, n: length, a: .[1][$k], b: .[-1][$k]}]) as $rows |
  ([$rows[] | select(.b > .a * 1.1 + (if $k == "heapBytes" then 1048576 else 8 end))]) as $bad |
  "\(if ($bad | length) > 0 then "GROWS" else "ok" end) \($k) over \($rows | length) replayed level(s)" +
  (if ($bad | length) > 0 then ": " + ([$bad[] | "level \(.i) \(.a) -> \(.b) over \(.n) plays"] | join(", ")) else "" end)
  end' "$report" | tee "$out/$tag.plateau"
jq -r '[.levels[].persistentObjects] | max as $m |
  "\(if $m > 2000 then "GROWS" else "ok" end) persistentObjects: at most \($m) kept across loads (ceiling 2000)"' "$report" | tee -a "$out/$tag.plateau"
# Heap: a later stretch may not pass a base by more than 25 % + 2 MB. The heap is read with the level's
# scene still loaded, so levels with more on them hold more: when the run has played one level 30 times
# or more (the bot replays a level it cannot win), that level's last ten plays are held against its first
# ten, the same content; otherwise the last ten levels are held against levels 20..29. A leak grows
# without bound either way.
heap=$(jq -r '(.levels | length) as $n | if $n < 40 then "ok heap: too few levels to judge" else
  ([.levels[] | {i: .index, h: .heapBytes}] | group_by(.i) | max_by(length)) as $most |
  (if ($most | length) >= 30
   then [([$most[:10][] | .h] | add / 10), ([$most[-10:][] | .h] | add / 10), "over the first ten plays of level \($most[0].i)", "over its last ten"]
   else [([.levels[19:29][] | .heapBytes] | add / 10), ([.levels[$n - 10:][] | .heapBytes] | add / 10), "at levels 20-29", "over the last ten"] end) as [$a, $b, $base, $late] |
  "\(if $b > $a * 1.25 + 2097152 then "GROWS" else "ok" end) heap: \($a / 1048576 * 100 | round / 100) MB \($base), \($b / 1048576 * 100 | round / 100) MB \($late)" end' "$report")
echo "$heap"
jq -r '"peaks: objects \([.levels[].objects] | max), behaviours \([.levels[].behaviours] | max), colliders \([.levels[].colliders] | max), pooled \([.levels[].pooled] | max) (last level: \(.levels[-1].objects), \(.levels[-1].behaviours), \(.levels[-1].colliders), \(.levels[-1].pooled))"' "$report"
fail=0
[ "$code" -eq 0 ] || fail=1
[ "$errlines" -eq 0 ] && [ "$(jq .errors "$report")" -eq 0 ] || fail=1
[ "$(jq '.levels | length' "$report")" -eq "$levels" ] || fail=1
grep -q '^GROWS' "$out/$tag.plateau" && fail=1
case "$heap" in GROWS*) fail=1 ;; esac
[ $fail -eq 0 ] && echo "soak $tag: PASS" || echo "soak $tag: FAIL"
exit $fail
