#!/usr/bin/env bash
# Builds and runs every test project. Window tests need a display: without one they run under
# xvfb-run when it exists, and are skipped (with one line saying so) when it does not.
set -euo pipefail
cd "$(dirname "$0")"

dotnet build Velzo.sln -c Release -nologo -v quiet

if [ -n "${DISPLAY:-}" ]; then
  export VELZO_WINDOW_TESTS=1
  dotnet test Velzo.sln -c Release --no-build -nologo "$@"
elif command -v xvfb-run >/dev/null 2>&1; then
  export VELZO_WINDOW_TESTS=1
  xvfb-run -a -s "-screen 0 1280x1024x24" dotnet test Velzo.sln -c Release --no-build -nologo "$@"
else
  echo "window tests skipped: no display and no xvfb-run"
  dotnet test Velzo.sln -c Release --no-build -nologo "$@"
fi

# Every content check the game registers, over the shipped content: any finding fails.
dotnet run --project tools/Velzo.ContentCheck -c Release --no-build -- content

# Zero-allocation checks of the benchmarks (no timings).
dotnet run --project bench/Velzo.Bench -c Release --no-build -- --short
