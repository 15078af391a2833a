#!/usr/bin/env bash
# Starts the desktop view; arguments go to the program (e.g. --platform ios, --script FILE, --frames N).
# The Release program is built first when it is missing or a source, project or asset file is newer than the
# last build made here; otherwise it starts at once, without the build check `dotnet run` makes on every start
# (seconds even when nothing changed).
set -eu
root="$(cd "$(dirname "$0")/.." && pwd)"
out="$root/src/Corvane.Desktop/bin/Release/net10.0"
exe="$out/Corvane.Desktop"
stamp="$out/.corvane-built"
stale() {
  [ -x "$exe" ] && [ -e "$stamp" ] || return 0
  [ -n "$(find "$root/src" "$root/assets" "$root/build" "$root/Directory.Build.props" "$root/Directory.Packages.props" \
      \( -name bin -o -name obj \) -prune -o -newer "$stamp" -type f -print -quit)" ]
}
if stale; then
  dotnet build "$root/src/Corvane.Desktop" -c Release -nologo -v q -clp:NoSummary >&2
  touch "$stamp"
fi
exec "$exe" "$@"
