#!/usr/bin/env bash
# The kill harness's long form: real battles in child processes, SIGKILL at random moments, the store checked
# after every kill; then menu flows (a test purchase and pages) the same way. Usage:
# tools/kill-harness.sh [KILLS=100] [SEED=25] [MENU_KILLS=KILLS]
set -euo pipefail
cd "$(dirname "$0")/.."
export VANTOR_KILLS="${1:-100}" VANTOR_KILL_SEED="${2:-25}"
export VANTOR_MENU_KILLS="${3:-$VANTOR_KILLS}"
dotnet test tests/Vantor.Tests --filter "FullyQualifiedName~KillHarnessTests" --logger "console;verbosity=detailed" 2>&1 \
  | grep -E "kill harness|^  |Passed!|Failed!|error" || true
