#!/usr/bin/env bash
# Runs the tests on a Debian or Ubuntu machine: installs the system packages the window tests
# need when any is missing (through sudo unless run as root), then runs `dotnet test` with the
# arguments given here, e.g. ./test.sh --filter FullyQualifiedName~Economy
set -euo pipefail
cd "$(dirname "$0")"

command -v dotnet >/dev/null || { echo "test.sh: the .NET 10 SDK is needed: https://dotnet.microsoft.com/download" >&2; exit 1; }

# Xvfb gives the window tests a screen (xvfb-run needs xauth); Mesa's llvmpipe draws OpenGL 3.3
# without a GPU; raylib's window layer loads the X11 libraries at run time.
packages=(xvfb xauth xdotool libgl1 libglx-mesa0 libgl1-mesa-dri libx11-6 libxcursor1 libxrandr2 libxi6 libxinerama1 libxext6 libxrender1)
missing=()
for p in "${packages[@]}"; do
  if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
    missing+=("$p")
  fi
done

if ((${#missing[@]} > 0)); then
  if ! command -v apt-get >/dev/null; then
    echo "test.sh: the window tests need these packages, and this machine has no apt-get to install them: ${missing[*]}" >&2
    exit 1
  fi
  sudo=()
  if [[ $(id -u) -ne 0 ]]; then
    command -v sudo >/dev/null || { echo "test.sh: installing ${missing[*]} needs root; run as root or install sudo" >&2; exit 1; }
    sudo=(sudo)
  fi
  echo "test.sh: installing ${missing[*]}"
  "${sudo[@]}" apt-get update
  DEBIAN_FRONTEND=noninteractive "${sudo[@]}" apt-get install -y --no-install-recommends "${missing[@]}"
fi

exec dotnet test "$@"
