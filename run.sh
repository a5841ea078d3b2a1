#!/usr/bin/env bash
# Opens the game window. Extra switches pass through, e.g. ./run.sh --size 720x1152
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Velzo.Desktop -c Release -- "$@"
