#!/usr/bin/env bash
# The exhaustive tuning fuzz: every field of the tuning record with every absurd value and with the values at
# and just beyond its range, each through a real headless level. Runs in parallel shares; takes minutes.
#   tests/fuzz-tuning.sh [shares] [report.tsv]
set -euo pipefail
cd "$(dirname "$0")/.."
shares=${1:-8}
report=${2:-${TMPDIR:-/tmp}/kalder-fuzz-tuning.tsv}
dotnet build tests/Kalder.Tests -c Release -nologo -v q
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

share() {
  local i=$1 out="$work/$1.tsv"
  # A case that takes the test process down is booked as a crash and the share goes on after it.
  # A runaway case fails on its own heap limit rather than starving the other shares.
  while ! DOTNET_GCHeapHardLimit=0xC0000000 KALDER_TUNING_FUZZ=1 KALDER_TUNING_FUZZ_SHARD="$i/$shares" KALDER_TUNING_FUZZ_OUT="$out" \
      dotnet test tests/Kalder.Tests -c Release --no-build -nologo -v q \
      --filter "FullyQualifiedName~TuningFuzzTests.Every_field" >"$work/$i.log" 2>&1; do
    grep -q "Test Run Aborted" "$work/$i.log" || break
    printf '%s\tCrashed\t-\t0.0\tthe test process died\n' "$(cat "$out.current")" >>"$out"
  done
}

pids=()
for ((i = 0; i < shares; i++)); do share "$i" & pids+=($!); done
for pid in "${pids[@]}"; do wait "$pid"; done
cat "$work"/*.tsv | sort >"$report"
# columns: field, value, outcome, disc lost, seconds of play, detail
awk -F'\t' '{ n++; o[$3]++; if ($4 == "disc-lost") lost++ }
     END { printf "%d cases: %d won, %d lost, %d undecided, %d crashed; %d with the disc lost off the arena\n",
           n, o["Won"], o["Lost"], o["Undecided"], o["Crashed"], lost }' "$report"
awk -F'\t' '$3 == "Undecided" || $3 == "Crashed" || $4 == "disc-lost"' "$report"
