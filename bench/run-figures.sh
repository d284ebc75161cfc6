#!/usr/bin/env bash
# Runs every benchmark once in Release (BenchmarkDotNet's short job) and keeps the JSON, CSV and
# Markdown reports in OUT. Drawing benchmarks need a display: without one the run starts its own Xvfb.
# Two runs compared:  dotnet run -c Release --project bench/Lastlight.Bench -- figures OUT-BEFORE OUT-AFTER [table.md]
# Usage: bench/run-figures.sh OUT [extra BenchmarkDotNet arguments, e.g. --filter '*Replay*']
set -euo pipefail
out=$(realpath -m "${1:?usage: bench/run-figures.sh OUT [benchmark arguments]}")
shift
cd "$(dirname "$0")/.."
filter=(--filter '*')
for a in "$@"; do [ "$a" = --filter ] && filter=(); done
dotnet build bench/Lastlight.Bench -c Release -nologo -v q
run=(dotnet run -c Release --no-build --project bench/Lastlight.Bench -- "${filter[@]}" --job short
     --exporters json csv github --artifacts "$out" "$@")
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null; then
  xvfb-run -a -s "-screen 0 1920x1080x24" "${run[@]}"
else
  "${run[@]}"
fi
