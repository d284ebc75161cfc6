#!/usr/bin/env bash
# Runs the benchmarks of two checkouts group by group, the second right after the first for each group,
# so that each pair of figures is taken minutes apart under the same load of a shared machine (a run of
# everything takes about a quarter of an hour; one checkout's whole run after the other's would compare
# figures half an hour apart). Each side's reports go to OUT/before and OUT/after; then:
#   dotnet run -c Release --project bench/Lastlight.Bench -- figures OUT/before OUT/after table.md
# Usage: bench/run-pairs.sh BEFORE-CHECKOUT AFTER-CHECKOUT OUT [extra BenchmarkDotNet arguments]
set -euo pipefail
before=$(realpath "${1:?usage: bench/run-pairs.sh BEFORE-CHECKOUT AFTER-CHECKOUT OUT}")
after=$(realpath "${2:?}")
out=$(realpath -m "${3:?}")
shift 3
groups=(
  "*UiFrameBench* *GameScreenBench* *ColdStartBench* *DiceViewBench*"
  "*Persistence* *OptionsStoreBench* *ScreenKitBench* *UiFrameworkGraphicsBench* *RendererUploadBench*"
  "*Replication.* *CoreTurnBenchmarks* *CardsDeckBenchmarks* *CombatAttackBenchmarks* *ContentStartupBench* *DicePhysicsBench* *DiscoveryBench*"
)
for i in "${!groups[@]}"; do
  read -ra filter <<< "${groups[$i]}"
  for side in before after; do
    tree=$before; [ "$side" = after ] && tree=$after
    echo "== group $i, $side ($tree) $(date -u +%H:%M:%S)"
    "$tree/bench/run-figures.sh" "$out/$side/group$i" --filter "${filter[@]}" "$@"
  done
done
echo "== done $(date -u +%H:%M:%S)"
