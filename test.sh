#!/usr/bin/env bash
# Runs every test project; tests marked with the Window trait run under a virtual display.
set -euo pipefail
cd "$(dirname "$0")"
dotnet test Tessaro.slnx "$@"
