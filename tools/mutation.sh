#!/usr/bin/env bash
# Mutation testing of one source file: runs Stryker.NET on FILE against the test project that covers it
# and prints the mutants no test noticed. Heavy (it rebuilds and reruns the covering tests per mutant):
# run it on one file at a time, never alongside a build in the same tree. Not part of ./test.sh or CI.
#
#   tools/mutation.sh src/Vokar.Game/player/PlayerDataManager.cs [--concurrency N] [--test-project DIR] [--filter EXPR]
#
# --filter takes a `dotnet test --filter` expression: only those tests run against the mutants (much faster for a
# file that every game test touches; the score is then that of those tests alone).
# The report (JSON and HTML) goes to artifacts/mutation/<file name>/.
set -euo pipefail
cd "$(dirname "$0")/.."
root=$PWD

usage() { echo "usage: tools/mutation.sh SOURCE_FILE [--concurrency N] [--test-project DIR] [--filter EXPR]" >&2; exit 2; }
[ $# -ge 1 ] || usage
file=${1#./}; shift
concurrency=2
tests=""
filter=()
while [ $# -gt 0 ]; do
  case "$1" in
    --concurrency) concurrency=${2:?}; shift 2 ;;
    --test-project) tests=${2:?}; shift 2 ;;
    --filter) filter=(--test-case-filter "${2:?}"); shift 2 ;;
    *) usage ;;
  esac
done
[ -f "$file" ] || { echo "no such file: $file" >&2; exit 2; }

# The project that compiles the file: the nearest folder above it holding a .csproj.
dir=$(dirname "$file")
while [ "$dir" != "." ] && [ -z "$(find "$dir" -maxdepth 1 -name '*.csproj' -print -quit)" ]; do dir=$(dirname "$dir"); done
project=$(find "$dir" -maxdepth 1 -name '*.csproj' -print -quit)
[ -n "$project" ] || { echo "no project holds $file" >&2; exit 2; }
name=$(basename "$project" .csproj)

# Its tests: tests/<Project>.Tests unless told otherwise.
if [ -z "$tests" ]; then tests="tests/$name.Tests"; fi
[ -n "$(find "$tests" -maxdepth 1 -name '*.csproj' -print -quit 2>/dev/null)" ] || { echo "no test project in $tests (use --test-project)" >&2; exit 2; }

# The tool comes from the repository's tool manifest; installed there when the manifest lacks it.
if ! dotnet tool list --local 2>/dev/null | grep -q '^dotnet-stryker '; then
  [ -f dotnet-tools.json ] || [ -f .config/dotnet-tools.json ] || dotnet new tool-manifest >/dev/null
  dotnet tool install dotnet-stryker --version 5.1.0 >/dev/null
fi
dotnet tool restore >/dev/null

out="$root/artifacts/mutation/$(basename "$file" .cs)"
rm -rf "$out"
relative=${file#"$dir"/}
(
  cd "$tests"
  dotnet stryker --project "$(basename "$project")" --mutate "**/$relative" --concurrency "$concurrency" \
    --configuration Release --reporter Progress --reporter Json --reporter Html --output "$out" --skip-version-check "${filter[@]}"
)

report="$out/reports/mutation-report.json"
[ -f "$report" ] || { echo "Stryker wrote no report ($report)" >&2; exit 1; }
# Survivors as "line:column  mutator  replacement", then the counts.
jq -r '
  .files | to_entries[] | .value.mutants[] | select(.status == "Survived" or .status == "NoCoverage")
  | "\(.location.start.line):\(.location.start.column)\t\(.status)\t\(.mutatorName)\t\(.replacement // "" | gsub("\n"; " ") | .[0:120])"
' "$report" | sort -t: -k1,1n
jq -r '
  [.files[].mutants[].status] as $s
  | ($s | map(select(. == "Killed" or . == "Timeout")) | length) as $killed
  | ($s | map(select(. == "Survived" or . == "NoCoverage")) | length) as $alive
  | "\($killed) killed, \($alive) survived (no coverage included), score \(if $killed + $alive > 0 then ($killed * 1000 / ($killed + $alive) | floor) / 10 else 0 end)%"
' "$report"
