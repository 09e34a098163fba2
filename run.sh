#!/usr/bin/env bash
# Runs the app. It is published first (self-contained, with ReadyToRun code, as the package ships it) on the first
# run and whenever a source file changed since then, so later starts skip both the build check of `dotnet run` and
# most of the JIT work. Arguments go to the app (see the README).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
out="$here/src/Kivora/bin/Release/app"
bin="$out/Kivora"
stamp="$out/.kivora-built"
changed() {
  [ ! -x "$bin" ] || [ ! -e "$stamp" ] || [ -n "$(find "$here/src" "$here/Directory.Build.props" "$here/Directory.Packages.props" \
    -newer "$stamp" -type f -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]
}
if changed; then
  DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 dotnet publish "$here/src/Kivora" -c Release --use-current-runtime --self-contained \
    -p:PublishReadyToRun=true -o "$out" --nologo -v quiet >&2
  touch "$stamp"
fi
exec "$bin" "$@"
