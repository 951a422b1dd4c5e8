#!/usr/bin/env bash
# Installs the Debian packages the game and its tests need when they are missing.
#   tools/setup-system.sh run    - what the window needs (GL, X11, sound)
#   tools/setup-system.sh test   - the above plus Xvfb and a PulseAudio null sink for the window tests and
#                                  redis-server for the shared-mode tests
#   tools/setup-system.sh capture - what tools/audio-capture.sh needs (Xvfb, PulseAudio and its recorder)
#   tools/setup-system.sh redis  - redis-server only (two server nodes on one Redis)
set -euo pipefail

want=(libgl1 libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1 libasound2)
case "${1:-run}" in
  test) want+=(xvfb xauth pulseaudio pulseaudio-utils redis-server) ;;
  capture) want+=(xvfb xauth pulseaudio pulseaudio-utils) ;;
  redis) want=(redis-server) ;;
esac

missing=()
for p in "${want[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done
[ ${#missing[@]} -eq 0 ] && exit 0

if ! command -v apt-get >/dev/null 2>&1; then
  echo "Missing system packages (${missing[*]}) and no apt-get here; install them with your package manager." >&2
  exit 0
fi
sudo_cmd=()
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then sudo_cmd=(sudo); else
    echo "Missing system packages (${missing[*]}); run as root: apt-get install -y ${missing[*]}" >&2
    exit 0
  fi
fi
echo "Installing: ${missing[*]}" >&2
"${sudo_cmd[@]}" apt-get update -qq || true
DEBIAN_FRONTEND=noninteractive "${sudo_cmd[@]}" apt-get install -y -qq "${missing[@]}"
