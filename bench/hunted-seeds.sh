#!/usr/bin/env bash
# Plays the two hunted playthroughs (third and first person) with each seed in a game mode, eight
# runs at a time, from the Release builds of this worktree, and prints one line a run:
#   SCENE SEED won|lost chased|unchased nearest D [the failure]
# "chased" means a trace of the run (every 0.1 s) shows the chaser chasing: the player inside its
# chase radius, so it aims at the player; D is the nearest it came to the player. Then the wins and chases of each scene.
# Usage: bench/hunted-seeds.sh MODE [SEED...]   (the seeds default to 1..16)
# Build first: dotnet build -c Release
set -u
root=$(cd "$(dirname "$0")/.." && pwd)
mode=${1:?game mode 1 or 2}; shift
seeds=("$@"); [ ${#seeds[@]} -gt 0 ] || seeds=($(seq 1 16))
work=$(mktemp -d)
[ -n "${KEEP:-}" ] && echo "runs kept in $work" >&2 || trap 'rm -rf "$work"' EXIT
export root work mode
run() {
  local scene=$1 seed=$2 dir="$work/$1-$2"
  mkdir -p "$dir"
  printf '{"format": 1, "ints": {"GameMode": %d}, "floats": {}}' "$mode" > "$dir/prefs.json"
  { echo "trace trace.txt 0.1"; tail -n +2 "$root/tests/Dunhold.Tests/bin/Release/net10.0/Game/Playthrough/scene$scene-hunted-playthrough.txt"; } > "$dir/script.txt"
  timeout 600 dotnet "$root/src/Dunhold/bin/Release/net10.0/dunhold.dll" --headless --scene "$scene" --script "$dir/script.txt" \
    --prefs "$dir/prefs.json" --log "$dir/log.txt" --seed "$seed" > "$dir/out.txt" 2>&1
  local code=$? result=won chased=unchased
  [ $code -eq 0 ] || result=lost
  grep -q " Vorlag chasing " "$dir/trace.txt" 2>/dev/null && chased=chased
  local nearest
  nearest=$(grep -o "Vorlag [a-z]* ([^)]*) d [0-9.]*" "$dir/trace.txt" 2>/dev/null | awk '{ d = $NF + 0; if (n == 0 || d < m) m = d; n++ } END { if (n) printf "%.1f", m; else print "-" }')
  echo "$scene $seed $result $chased nearest $nearest $(grep -h 'script:' "$dir/out.txt" | head -1)"
}
export -f run
for seed in "${seeds[@]}"; do for scene in 3 4; do echo "$scene $seed"; done; done \
  | xargs -P 8 -n 2 bash -c 'run "$@"' _ | sort -n -k1,1 -k2,2 | tee "$work/all.txt"
for scene in 3 4; do
  awk -v s="$scene" -v m="$mode" '$1 == s { n++; if ($3 == "won") w++; if ($4 == "chased") c++ }
    END { printf "mode %s scene %s: won %d of %d, chased in %d of %d\n", m, s, w, n, c, n }' "$work/all.txt"
done
