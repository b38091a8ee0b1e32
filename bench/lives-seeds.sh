#!/usr/bin/env bash
# Plays whole games on the five lives with the escape bot (`play-on-lives`, docs/automation.md), for
# each seed, in both level scenes (3 third person, 4 first person), six runs at a time, from the
# Release build of this worktree, and prints one line a run:
#   SCENE SEED chased|unchased player=P seed=N outcome=won|out-of-time|out-of-lives|stuck life=L lives=N left=S catches=WHO@S,…
# "chased" means the run's trace (every 0.1 s) shows the chaser chasing: the player inside its chase
# radius. The same seed seeds the engine's draws (--seed) and the player's own slips.
# Usage: bench/lives-seeds.sh MODE careful|imperfect [SEED...]   (the seeds default to 1..16)
#   PARALLEL=N runs N at a time (6 by default); GAME=DLL plays another build (a copy of one, so a
#   rebuild does not change a long measurement under way).
# Then bench/lives-table.sh summarises the lines. Build first: dotnet build -c Release
set -u
root=$(cd "$(dirname "$0")/.." && pwd)
mode=${1:?game mode 1 or 2}; player=${2:?careful or imperfect}; shift 2
seeds=("$@"); [ ${#seeds[@]} -gt 0 ] || seeds=($(seq 1 16))
work=$(mktemp -d)
[ -n "${KEEP:-}" ] && echo "runs kept in $work" >&2 || trap 'rm -rf "$work"' EXIT
game=${GAME:-$root/src/Dunhold/bin/Release/net10.0/dunhold.dll}
export root work mode player game
run() {
  local scene=$1 seed=$2 dir="$work/$1-$2"
  mkdir -p "$dir"
  printf '{"format": 1, "ints": {"GameMode": %d}, "floats": {}}' "$mode" > "$dir/prefs.json"
  printf 'trace trace.txt 0.1\nplay-on-lives %s %d outcome.txt\n' "$player" "$seed" > "$dir/script.txt"
  timeout 1800 dotnet "$game" --headless --scene "$scene" --script "$dir/script.txt" \
    --prefs "$dir/prefs.json" --log "$dir/log.txt" --seed "$seed" > "$dir/out.txt" 2>&1
  local chased=unchased
  grep -q " Vorlag chasing " "$dir/trace.txt" 2>/dev/null && chased=chased
  echo "$scene $seed $chased $(cat "$dir/outcome.txt" 2>/dev/null || echo "player=$player seed=$seed outcome=failed $(grep -h 'script:' "$dir/out.txt" | head -1)")"
}
export -f run
for seed in "${seeds[@]}"; do for scene in 3 4; do echo "$scene $seed"; done; done \
  | xargs -P "${PARALLEL:-6}" -n 2 bash -c 'run "$@"' _ | sort -n -k1,1 -k2,2
