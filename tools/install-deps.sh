#!/usr/bin/env bash
# Installs what a fresh Debian machine lacks to open the game window (also under a virtual display):
# the X server for tests, Mesa's software OpenGL, and the X11/ALSA libraries the bundled Raylib loads at run time.
set -euo pipefail

packages=(
  xvfb xauth xdotool               # virtual display and real input for the window tests
  libgl1 libglx-mesa0 libgl1-mesa-dri   # OpenGL through Mesa (llvmpipe when there is no GPU)
  libx11-6 libx11-xcb1 libxext6 libxrender1 libxrandr2 libxi6 libxcursor1 libxinerama1 libxxf86vm1
  libasound2                       # sound (the game runs silently without a device)
)

missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done
[ ${#missing[@]} -eq 0 ] && exit 0

sudo=""
if [ "$(id -u)" -ne 0 ]; then
  if command -v sudo >/dev/null 2>&1; then sudo="sudo"; else
    echo "install-deps: need root to install: ${missing[*]}" >&2; exit 1
  fi
fi

export DEBIAN_FRONTEND=noninteractive
$sudo apt-get update -qq >/dev/null
$sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" >/dev/null
echo "install-deps: installed ${missing[*]}"
