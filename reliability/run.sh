#!/usr/bin/env bash
# Runs one reliability run by name (kill, badfiles, content, monkey, soak) after building the game
# and the harness in Release. Flags go to the run: --quick, --seed N, --out DIR and the run's own.
# Not part of the test suite: these take minutes, see docs/reliability.md.
set -euo pipefail
cd "$(dirname "$0")/.."
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
if [ $# -eq 0 ]; then
    echo "usage: reliability/run.sh RUN [--quick] [flags]   (RUN: kill, badfiles, content, monkey, soak)" >&2
    exit 2
fi
dotnet build src/Knockabout.Desktop -c Release -v quiet -nologo >&2
dotnet build reliability/Knockabout.Reliability -c Release -v quiet -nologo >&2
exec reliability/Knockabout.Reliability/bin/Release/net10.0/Knockabout.Reliability "$@"
