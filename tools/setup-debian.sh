#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks to build, run and test the game:
# X and GL libraries for the window, ALSA for sound, the Japanese font, Xvfb, xdotool and xwd for windowed checks,
# PostgreSQL and Redis for the ranking server's tests, and chromium for its browser test (the system browser: the
# ones Playwright would download cannot be reached).
set -euo pipefail

packages=(
  xvfb xauth xdotool x11-apps
  libgl1 libgl1-mesa-dri libegl1
  libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6 libxext6
  libasound2
  fonts-noto-cjk
  postgresql
  redis-server
  chromium
)

missing=()
for p in "${packages[@]}"; do
  dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed" || missing+=("$p")
done

if ((${#missing[@]})); then
  echo "Installing: ${missing[*]}"
  sudo_cmd=()
  if [ "$(id -u)" -ne 0 ]; then sudo_cmd=(sudo); fi
  export DEBIAN_FRONTEND=noninteractive
  "${sudo_cmd[@]}" apt-get update -q
  "${sudo_cmd[@]}" apt-get install -y -q --no-install-recommends "${missing[@]}"
fi

if ! command -v dotnet >/dev/null; then
  echo "The .NET 10 SDK is needed: https://learn.microsoft.com/dotnet/core/install/linux-debian" >&2
  exit 1
fi

dotnet restore "$(dirname "$0")/../EmiliasAscent.slnx" --nologo -v q
