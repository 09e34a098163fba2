#!/usr/bin/env bash
# Runs the app. It is built first on the first run and whenever a source file changed since the last build,
# so later starts skip the build check of `dotnet run`. Arguments go to the app (see the README).
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
bin="$here/src/Kivora/bin/Release/net10.0/Kivora"
stamp="$here/src/Kivora/bin/Release/.kivora-built"
changed() {
  [ ! -x "$bin" ] || [ ! -e "$stamp" ] || [ -n "$(find "$here/src" "$here/Directory.Build.props" "$here/Directory.Packages.props" \
    -newer "$stamp" -type f -not -path '*/bin/*' -not -path '*/obj/*' -print -quit)" ]
}
if changed; then
  DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 dotnet build "$here/src/Kivora" -c Release --nologo -v quiet >&2
  touch "$stamp"
fi
exec "$bin" "$@"
