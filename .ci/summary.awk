# Reads a `dotnet test` log and prints the one closing line CI reads:
#   Tests: N passed, N failed, N skipped[; RUN ABORTED: ...][; RUN STOPPED: ...][; NOT RUN: A, B]
# Variables (awk -v): projects = the test projects expected, separated by spaces (e.g. "Ads.Tests
# Game.Tests"); limit = the overall time limit, when it was reached (empty otherwise).
# A project whose test host was killed (hang) or died (crash) still prints a count of what ran
# before; the line says so and names the test that was running, so an aborted run never reads as a
# pass. A project that printed no count at all never ran (the run was stopped first): it is named.
/(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+/ {
  line = $0
  gsub(",", "")
  for (i = 1; i <= NF; i++) {
    if ($i == "Failed:") f += $(i+1)
    if ($i == "Passed:") p += $(i+1)
    if ($i == "Skipped:") s += $(i+1)
    if ($i ~ /\.dll$/) { name = $i; sub(/\.dll$/, "", name); ran[name] = 1 }
  }
}
/inactivity time of .* has elapsed/ { hangs++ }
/^Test Run Aborted/ { aborted++ }
running == 1 { gsub(/^[ \t]+|[ \t]+$/, ""); if ($0 != "") { names = names (names == "" ? "" : ", ") $0; running = 0 } }
/^The test running when the crash occurred/ { running = 1 }
END {
  printf "Tests: %d passed, %d failed, %d skipped", p, f, s
  if (aborted > 0) {
    crashes = aborted - hangs; if (crashes < 0) crashes = 0
    printf "; RUN ABORTED: %d test run(s) killed after hanging, %d crashed", hangs, crashes
    if (names != "") printf " (running: %s)", names
  }
  if (limit != "") printf "; RUN STOPPED: the overall limit of %s was reached", limit
  n = split(projects, expected, " ")
  missing = ""
  for (i = 1; i <= n; i++) if (!(expected[i] in ran)) missing = missing (missing == "" ? "" : ", ") expected[i]
  if (missing != "") printf "; NOT RUN: %s", missing
  printf "\n"
}
