#!/usr/bin/env bash
# Runs every test project. The windowed tests need an X server: this installs Xvfb and Mesa's
# software OpenGL when they are missing (as root, or through sudo) and starts a private Xvfb for
# each test project.
set -uo pipefail
cd "$(dirname "$0")"

packages=()
command -v Xvfb >/dev/null 2>&1 || packages+=(xvfb)
{ ls /usr/lib/*/dri/swrast_dri.so || ls /usr/lib/*/dri/llvmpipe_dri.so; } >/dev/null 2>&1 || packages+=(libgl1-mesa-dri)
ls /usr/lib/*/libGLX_mesa.so.0 >/dev/null 2>&1 || packages+=(libglx-mesa0 libgl1)
ls /usr/lib/*/libXrandr.so.2 /usr/lib/*/libXcursor.so.1 /usr/lib/*/libXi.so.6 /usr/lib/*/libXinerama.so.1 >/dev/null 2>&1 \
  || packages+=(libxrandr2 libxcursor1 libxi6 libxinerama1)
# The input tests send clicks and keys through the X server's XTEST extension.
ls /usr/lib/*/libXtst.so.6 >/dev/null 2>&1 || packages+=(libxtst6)
[ -e /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || packages+=(fonts-dejavu-core)
if [ ${#packages[@]} -gt 0 ]; then
  sudo=""
  [ "$(id -u)" -ne 0 ] && command -v sudo >/dev/null 2>&1 && sudo="sudo"
  echo "Installing for the windowed tests: ${packages[*]}"
  if $sudo apt-get update -qq >/dev/null && DEBIAN_FRONTEND=noninteractive $sudo apt-get install -y -qq "${packages[@]}" >/dev/null; then
    echo "Installed."
  else
    echo "Could not install ${packages[*]}; the windowed tests will be skipped."
  fi
fi

# Each test project gets an X server of its own: some window tests send clicks and keys through
# XTEST, which go to whatever window is under the pointer, so two projects must never share one.
xvfb_pids=()
trap 'for p in "${xvfb_pids[@]}"; do kill "$p" 2>/dev/null; done' EXIT
next_display=90
# Sets $display (not a subshell, so the servers it starts are known and stopped at the end).
private_display() {
  display="${DISPLAY:-}"
  command -v Xvfb >/dev/null 2>&1 || return 0
  local n
  for n in $(seq "$next_display" 160); do
    [ -e "/tmp/.X11-unix/X$n" ] || [ -e "/tmp/.X$n-lock" ] && continue
    # -noreset: a server left without clients resets, and a window opening meanwhile fails.
    Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp -noreset >/dev/null 2>&1 &
    xvfb_pids+=($!)
    for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.1; done
    next_display=$((n + 1))
    display=":$n"
    return 0
  done
}

log=$(mktemp)
logs=$(mktemp -d)
status=0
if ! dotnet build TransitDrive.slnx 2>&1 | tee "$log"; then
  status=1
else
  pids=()
  projects=(tests/*/*.Tests.csproj)
  # Job control, so the projects run in the background keep SIGINT (the signal tests send it);
  # without it a script's background commands start with SIGINT ignored.
  set -m
  for p in "${projects[@]}"; do
    private_display
    name=$(basename "$p" .csproj)
    DISPLAY="$display" dotnet test "$p" --no-build "$@" >"$logs/$name.txt" 2>&1 &
    pids+=($!)
  done
  for k in "${!pids[@]}"; do
    wait "${pids[$k]}" || status=1
    name=$(basename "${projects[$k]}" .csproj)
    cat "$logs/$name.txt" | tee -a "$log"
  done
fi
rm -rf "$logs"

# One summary line over all test projects, so a run that executed nothing is never taken for green.
awk '
  /(Passed|Failed)! +- +Failed: +[0-9]+, +Passed: +[0-9]+/ {
    for (i = 1; i <= NF; i++) {
      if ($i == "Failed:") { v = $(i+1); gsub(/,/, "", v); failed += v }
      if ($i == "Passed:") { v = $(i+1); gsub(/,/, "", v); passed += v }
      if ($i == "Skipped:") { v = $(i+1); gsub(/,/, "", v); skipped += v }
    }
  }
  END {
    if (skipped > 0) printf "%d skipped\n", skipped
    printf "%d passed, %d failed\n", passed, failed
  }' "$log"
rm -f "$log"
exit "$status"
