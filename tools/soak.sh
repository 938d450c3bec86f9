#!/usr/bin/env bash
# The soak run's long form: the standalone server in a child process, 64 connections for 30 s on the records and
# the largest bundle while 1000 clients ask for that bundle and never read; 0 errors and memory under the bound
# during and after. Usage: tools/soak.sh [STALLED=1000] [CONNECTIONS=64] [SECONDS=30]
set -euo pipefail
cd "$(dirname "$0")/.."
ulimit -n 65536 2>/dev/null || true
export VANTOR_SOAK_STALLED="${1:-1000}" VANTOR_SOAK_CONNECTIONS="${2:-64}" VANTOR_SOAK_SECONDS="${3:-30}"
dotnet test tests/Vantor.Server.Tests --filter "FullyQualifiedName~SoakTests" --logger "console;verbosity=detailed" 2>&1 \
  | grep -E "soak:|stalled|Passed!|Failed!|error" || true
