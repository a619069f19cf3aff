#!/usr/bin/env bash
# Installs what the window tests and the frame-time harness need to open a real window on a machine
# without a screen: a virtual X server (with xauth, which xvfb-run uses), Mesa's software OpenGL, and
# xdotool, with which the tests press the game's buttons, and ImageMagick, whose import photographs the
# screen of a running game.
# Does nothing when everything is there already.
set -euo pipefail

need=()
command -v Xvfb >/dev/null 2>&1 || need+=(xvfb)
command -v xauth >/dev/null 2>&1 || need+=(xauth)
dpkg -s libgl1-mesa-dri >/dev/null 2>&1 || need+=(libgl1-mesa-dri)
dpkg -s libglx-mesa0 >/dev/null 2>&1 || need+=(libglx-mesa0)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v import >/dev/null 2>&1 || need+=(imagemagick)

if [[ ${#need[@]} -eq 0 ]]; then
  exit 0
fi

if [[ $(id -u) -ne 0 ]] && ! command -v sudo >/dev/null 2>&1; then
  echo "ensure-display-deps: missing ${need[*]}, and not root to install them" >&2
  exit 1
fi
as_root=()
[[ $(id -u) -ne 0 ]] && as_root=(sudo)

echo "ensure-display-deps: installing ${need[*]}"
"${as_root[@]}" apt-get update -qq
DEBIAN_FRONTEND=noninteractive "${as_root[@]}" apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null
