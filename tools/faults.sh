#!/usr/bin/env bash
# The fault and soak experiments (bench/Blobworks.Bench/Faults), each printing a RESULT line:
#   kill    the headless bot killed with SIGKILL at random moments, then the data directory checked (default 200 trials)
#   corrupt damaged save and preference files, then the game started on them (default 2000 trials)
#   soak    long accelerated bot play with memory sampled (default 3600 game seconds)
# Usage: tools/faults.sh [kill|corrupt|soak|all] [count]
set -euo pipefail
cd "$(dirname "$0")/.."
what="${1:-all}"
dotnet build -c Release bench/Blobworks.Bench -v q -nologo >/dev/null
bench="bench/Blobworks.Bench/bin/Release/net10.0/Blobworks.Bench.dll"
run() { dotnet "$bench" "$@" | grep -v '^\[Warning\]'; }
case "$what" in
  kill|corrupt|soak) run "$what" ${2:+"$2"} ;;
  all) run soak; run corrupt; run kill ;;
  *) echo "usage: $0 [kill|corrupt|soak|all] [count]" >&2; exit 2 ;;
esac
