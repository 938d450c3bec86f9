#!/usr/bin/env bash
# Builds the program in Release and plays every story stage over several seeds (see balance.py --help).
set -euo pipefail
cd "$(dirname "$0")/../.."
dotnet build -c Release -v q src/Vantor >/dev/null
exec python3 tools/balance/balance.py "$@"
