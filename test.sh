#!/usr/bin/env bash
# Runs every test of the game. Installs the Debian packages the window, audio and screenshot tests need when they
# are missing (as root), builds the players' packages (the package tests unpack and run them), then runs the whole
# solution's tests.
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v import >/dev/null 2>&1 || need+=(imagemagick)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v pulseaudio >/dev/null 2>&1 || need+=(pulseaudio)
command -v parec >/dev/null 2>&1 || need+=(pulseaudio-utils)
command -v sox >/dev/null 2>&1 || need+=(sox)
command -v xclip >/dev/null 2>&1 || need+=(xclip)
command -v zip >/dev/null 2>&1 || need+=(zip)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" -eq 0 ]; then
    echo "installing: ${need[*]}"
    apt-get update -qq
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" libgl1 libglx-mesa0 libgl1-mesa-dri >/dev/null
  else
    echo "missing packages (install them as root): ${need[*]}" >&2
  fi
fi

dotnet build EscapeFromDezar.sln -c Release -nologo -v quiet
./package.sh
dotnet test EscapeFromDezar.sln -c Release --no-build -nologo "$@"
