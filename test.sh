#!/usr/bin/env bash
# Builds the solution and runs every test project; prints one summary line at the end.
set -uo pipefail
cd "$(dirname "$0")"

tools/setup-system.sh test || echo "warning: system packages could not be checked" >&2
# A machine without a sound card still exercises the audio path through ALSA's null sink.
if [ -z "${ALSA_CONFIG_PATH:-}" ] && [ ! -e /dev/snd/pcmC0D0p ] && [ -f tools/alsa-null.conf ]; then
  export ALSA_CONFIG_PATH="$PWD/tools/alsa-null.conf"
fi

dotnet build Vokar.sln -c Release -nologo -v quiet || { echo "0 passed, 1 failed"; exit 1; }

log=$(mktemp)
status=0
# One virtual display for the whole run when there is none: window tests then share it instead of
# each starting its own Xvfb (parallel xvfb-run calls race for display numbers).
runner=()
if [ -z "${DISPLAY:-}" ] && command -v xvfb-run >/dev/null 2>&1; then
  runner=(xvfb-run -a -s "-screen 0 1280x1024x24")
fi
"${runner[@]}" dotnet test Vokar.sln -c Release --no-build -nologo 2>&1 | tee "$log" || status=$?

passed=0; failed=0; skipped=0
while read -r f p s; do
  failed=$((failed + f)); passed=$((passed + p)); skipped=$((skipped + s))
done < <(sed -nE 's/.*Failed: +([0-9]+), Passed: +([0-9]+), Skipped: +([0-9]+).*/\1 \2 \3/p' "$log")
rm -f "$log"

# The content pipeline's tests and the check of the shipped packs (plain Python, no node packages).
if command -v python3 >/dev/null 2>&1; then
  content=$(python3 -m unittest discover -s tools/content -p 'test_*.py' 2>&1); content_status=$?
  echo "$content" | tail -n 3
  ran=$(echo "$content" | sed -nE 's/^Ran ([0-9]+) tests?.*/\1/p')
  if [ "$content_status" -eq 0 ]; then passed=$((passed + ${ran:-0})); else failed=$((failed + 1)); status=1; fi
  if tools/content/check --quiet; then passed=$((passed + 1)); else failed=$((failed + 1)); status=1; fi
else
  echo "warning: python3 missing, the content checks did not run" >&2
fi
[ "$status" -ne 0 ] && [ "$failed" -eq 0 ] && failed=1
echo "tests: $passed passed, $failed failed, $skipped skipped"
exit "$status"
