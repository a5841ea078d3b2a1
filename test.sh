#!/usr/bin/env bash
# Builds and runs every test project, each running its test classes side by side. Window tests need a
# display: without one they run under xvfb-run when it exists, and are skipped (with one line saying
# so) when it does not. At the end it prints each project's time and the ten slowest test classes,
# read from the test logger's reports.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Velzo.sln -c Release -nologo -v quiet

# Steady-allocation checks measure optimised code. With many test classes compiling side by side the
# runtime keeps postponing the step from quick first-pass code to optimised code (it waits for a lull
# in new compilations), so start it at once.
export DOTNET_TC_CallCountingDelayMs=0

reports=$(mktemp -d)
trap 'rm -rf "$reports"' EXIT
tests=(dotnet test Velzo.sln -c Release --no-build -nologo --results-directory "$reports" --logger trx "$@")

status=0
if [ -n "${DISPLAY:-}" ]; then
  export VELZO_WINDOW_TESTS=1
  "${tests[@]}" || status=$?
elif command -v xvfb-run >/dev/null 2>&1; then
  export VELZO_WINDOW_TESTS=1
  # One virtual screen; the window tests' desktop programs share it side by side.
  xvfb-run -a -s "-screen 0 1280x1024x24" "${tests[@]}" || status=$?
else
  echo "window tests skipped: no display and no xvfb-run"
  "${tests[@]}" || status=$?
fi

# Each project's time (its report's start to finish) and the test classes that took longest (the sum
# of their tests' durations: a class's tests run one after another).
summary() {
  awk '
    function seconds(stamp,   t, p) {
      t = substr(stamp, index(stamp, "T") + 1, 16)
      split(t, p, ":")
      return p[1] * 3600 + p[2] * 60 + p[3]
    }
    function attr(line, name,   s) {
      if (!match(line, name "=\"[^\"]*\"")) return ""
      s = substr(line, RSTART + length(name) + 2, RLENGTH - length(name) - 3)
      return s
    }
    FNR == 1 { project = FILENAME }
    /<Times / {
      took[FILENAME] = seconds(attr($0, "finish")) - seconds(attr($0, "start"))
      if (took[FILENAME] < 0) took[FILENAME] += 86400
    }
    /codeBase="/ && !(FILENAME in names) {
      n = attr($0, "codeBase"); sub(/.*\//, "", n); sub(/\.dll$/, "", n); names[FILENAME] = n
    }
    /<UnitTestResult / {
      name = attr($0, "testName"); sub(/\(.*/, "", name); sub(/\.[^.]*$/, "", name)
      split(attr($0, "duration"), d, ":")
      classes[name] += d[1] * 3600 + d[2] * 60 + d[3]
    }
    END {
      print ""
      print "time per test project:"
      for (f in took) printf "  %7.1f s  %s\n", took[f], names[f]
      print "slowest test classes (sum of their tests):"
      for (c in classes) printf "%.1f\t%s\n", classes[c], c | "sort -rn | head -10 | awk -F \"\\t\" \"{ printf \\\"  %7.1f s  %s\\\\n\\\", \\$1, \\$2 }\""
    }
  ' "$reports"/*.trx
}
if compgen -G "$reports/*.trx" >/dev/null; then
  summary
fi

if [ "$status" -ne 0 ]; then
  exit "$status"
fi

# Every content check the game registers, over the shipped content: any finding fails.
dotnet run --project tools/Velzo.ContentCheck -c Release --no-build -- content

# Zero-allocation checks of the benchmarks (no timings).
dotnet run --project bench/Velzo.Bench -c Release --no-build -- --short
