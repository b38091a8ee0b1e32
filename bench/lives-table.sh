#!/usr/bin/env bash
# Summarises the lines of bench/lives-seeds.sh (read from the files named, or standard input), one row a
# scene: runs, chased, won on the first life, won on any life, caught at least once, the lives and
# the time left (means over the won runs), and who caught the player (every catch counted).
#   MODE=N labels the rows with the game mode.  SEEDS="A-B C-D" keeps only the seeds in those ranges.
# Usage: bench/lives-seeds.sh 1 careful 1001 1002 > m1.txt; bench/lives-table.sh m1.txt
set -u
cat "$@" | awk -v mode="${MODE:-?}" -v ranges="${SEEDS:-}" '
  function kept(seed,   n, i, r, ab) {
    if (ranges == "") return 1
    n = split(ranges, r, " ")
    for (i = 1; i <= n; i++) { split(r[i], ab, "-"); if (seed + 0 >= ab[1] + 0 && seed + 0 <= (ab[2] == "" ? ab[1] : ab[2]) + 0) return 1 }
    return 0
  }
  $1 ~ /^[34]$/ && kept($2) {
    s = $1; split($4, pp, "="); s = pp[2] " " s; if (!(s in runs)) order[++rows] = s; runs[s]++; if ($3 == "chased") chased[s]++
    for (i = 4; i <= NF; i++) { split($i, kv, "="); v[kv[1]] = kv[2] }
    player[s] = v["player"]
    if (v["outcome"] == "won") { won[s]++; lives[s] += v["lives"]; left[s] += v["left"]; if (v["life"] == 1) first[s]++ }
    if (v["outcome"] == "stuck" || v["outcome"] == "failed") stuck[s]++
    if (v["catches"] != "-") { caught[s]++; n = split(v["catches"], c, ","); for (j = 1; j <= n; j++) { split(c[j], cw, "@"); by[s, cw[1]]++; whos[cw[1]] = 1 } }
    delete v
  }
  END {
    for (r = 1; r <= rows; r++) {
      s = order[r]; split(s, ps, " ")
      who = ""; for (w in whos) if (by[s, w]) who = who (who == "" ? "" : ", ") w " " by[s, w]
      printf "| %s | %s | %s | %d | %d%% | %d%% | %d%% | %d%% | %.1f | %.0f s | %s |%s\n", player[s], mode, ps[2] == 3 ? "third person" : "first person", runs[s],
        100 * chased[s] / runs[s], 100 * first[s] / runs[s], 100 * won[s] / runs[s], 100 * caught[s] / runs[s],
        won[s] ? lives[s] / won[s] : 0, won[s] ? left[s] / won[s] : 0, who == "" ? "-" : who, stuck[s] ? " stuck in " stuck[s] : ""
    }
  }'
