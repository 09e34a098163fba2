#!/usr/bin/env bash
# Builds the package, installs it with its dependencies, starts the installed `kivora` in a virtual display
# until its first frame, and removes the package again. Needs root (apt-get) and xvfb-run.
set -euo pipefail
cd "$(dirname "$0")/../.."
out="$(mktemp -d)"
data="$(mktemp -d)"
trap 'rm -rf "$out" "$data"' EXIT
deb="$(bash tools/packaging/build-deb.sh "$out" | tail -1)"
install() { DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "$deb" >/dev/null 2>&1; }
# A fresh machine may not have read the package lists yet, and the dependencies come from them.
install || { apt-get update -qq >/dev/null; install; }
line="$(xvfb-run -a kivora --exit-after-first-frame --data "$data")"
DEBIAN_FRONTEND=noninteractive apt-get remove -y -qq kivora >/dev/null
echo "package: $(basename "$deb") installed; $line"
