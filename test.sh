#!/usr/bin/env bash
# Installs what the tests need (where it can) and runs every test project.
set -euo pipefail
cd "$(dirname "$0")"

need_pkgs=()
command -v Xvfb >/dev/null 2>&1 || need_pkgs+=(xvfb xauth)
command -v tesseract >/dev/null 2>&1 || need_pkgs+=(tesseract-ocr)
[ -e /usr/share/tesseract-ocr/5/tessdata/kor.traineddata ] || need_pkgs+=(tesseract-ocr-kor)
command -v espeak-ng >/dev/null 2>&1 || need_pkgs+=(espeak-ng)
# Real X input and a Korean input method for the window tests.
command -v xdotool >/dev/null 2>&1 || need_pkgs+=(xdotool)
command -v dbus-daemon >/dev/null 2>&1 || need_pkgs+=(dbus-daemon)
command -v ibus-daemon >/dev/null 2>&1 || need_pkgs+=(ibus)
[ -e /usr/libexec/ibus-engine-hangul ] || [ -e /usr/lib/ibus/ibus-engine-hangul ] || need_pkgs+=(ibus-hangul)
[ -e /usr/share/fonts/truetype/noto/NotoColorEmoji.ttf ] || need_pkgs+=(fonts-noto-color-emoji)
if [ ${#need_pkgs[@]} -gt 0 ]; then
  if [ "$(id -u)" = 0 ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${need_pkgs[*]}"
    apt-get update -qq >/dev/null
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need_pkgs[@]}" >/dev/null
  else
    echo "missing (tests that need them will skip): ${need_pkgs[*]}"
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
log=$(mktemp)
trap 'rm -f "$log"' EXIT
set +e
dotnet test Kivora.slnx -c Release --logger "console;verbosity=minimal" "$@" 2>&1 | tee "$log"
rc=${PIPESTATUS[0]}
set -e
# One closing line for all projects together.
awk '/Failed: *[0-9]+, Passed: *[0-9]+/ {
  for (i = 1; i <= NF; i++) { g=$i; gsub(/,/, "", g);
    if ($(i) == "Failed:") f += $(i+1); if ($(i) == "Passed:") p += $(i+1); if ($(i) == "Skipped:") s += $(i+1) } }
  END { printf "tests: %d passed, %d failed, %d skipped\n", p, f, s }' "$log"
exit "$rc"
