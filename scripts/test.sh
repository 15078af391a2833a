#!/usr/bin/env bash
# Runs every test project (window and screenshot tests under an Xvfb server of its
# own with Mesa's software GL) and ends with one line: "N passed, N failed".
set -u
cd "$(dirname "$0")/.."

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
[ -e /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so ] || [ -e /usr/lib/aarch64-linux-gnu/dri/swrast_dri.so ] || need+=(libgl1-mesa-dri)
for p in libgl1 libglx-mesa0 libx11-6 libxrandr2 libxinerama1 libxcursor1 libxi6; do dpkg -s "$p" >/dev/null 2>&1 || need+=("$p"); done
command -v ffmpeg >/dev/null 2>&1 || need+=(ffmpeg)
dpkg -s fonts-dejavu-core >/dev/null 2>&1 || need+=(fonts-dejavu-core)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "installing: ${need[*]}"
    apt-get update -qq >/dev/null 2>&1 || echo "warning: apt-get update failed"
    DEBIAN_FRONTEND=noninteractive apt-get install -y -qq --no-install-recommends "${need[@]}" >/dev/null \
      || echo "warning: apt-get could not install ${need[*]}"
  else
    echo "missing: ${need[*]} (install them with: sudo apt-get install ${need[*]})"
  fi
fi

export LIBGL_ALWAYS_SOFTWARE=1
export DOTNET_CLI_TELEMETRY_OPTOUT=1

# Without a display the window tests get an Xvfb server of their own. It picks a free display number itself and
# reports it (-displayfd), so it cannot collide with other X servers that come and go; it is stopped at the end.
xvfb_pid=""
stop_xvfb() {
  if [ -n "$xvfb_pid" ]; then kill "$xvfb_pid" 2>/dev/null; wait "$xvfb_pid" 2>/dev/null; xvfb_pid=""; fi
}
trap stop_xvfb EXIT
if [ -z "${DISPLAY:-}" ] && command -v Xvfb >/dev/null 2>&1; then
  display_file=$(mktemp)
  # -noreset: the server does not reset when the last window closes, so the next test's window never meets a
  # server in the middle of its reset.
  Xvfb -displayfd 3 -screen 0 1920x1080x24 -nolisten tcp -noreset 3>"$display_file" >/dev/null 2>&1 &
  xvfb_pid=$!
  for _ in $(seq 1 200); do
    [ -s "$display_file" ] && break
    kill -0 "$xvfb_pid" 2>/dev/null || break
    sleep 0.1
  done
  number=$(tr -dc '0-9' <"$display_file")
  rm -f "$display_file"
  if [ -n "$number" ]; then
    export DISPLAY=":$number"
  else
    echo "warning: Xvfb did not report a display; window tests start their own"
    stop_xvfb
  fi
fi

dotnet restore Corvane.slnx -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }
dotnet build Corvane.slnx -c Release --no-restore -nologo -v q || { echo "0 passed, 1 failed"; exit 1; }

passed=0; failed=0; status=0
for proj in tests/*/*.csproj; do
  grep -q "<IsTestProject>true</IsTestProject>" "$proj" || continue   # shared support projects hold no tests
  name=$(basename "$proj" .csproj)
  log=$(mktemp)
  dotnet test "$proj" -c Release --no-build -nologo --logger "console;verbosity=normal" >"$log" 2>&1
  rc=$?
  grep -E -A8 '^\s*Failed [A-Za-z]' "$log" | head -120
  total=$(grep -E '^\s*Total tests:\s*[0-9]+' "$log" | tail -n 1 | grep -oE '[0-9]+')
  if [ -n "$total" ]; then
    p=$(grep -E '^\s+Passed:\s*[0-9]+' "$log" | tail -n 1 | grep -oE '[0-9]+'); p=${p:-0}
    f=$(grep -E '^\s+Failed:\s*[0-9]+' "$log" | tail -n 1 | grep -oE '[0-9]+'); f=${f:-0}
    echo "$name: $p passed, $f failed (of $total)"
    passed=$((passed + p)); failed=$((failed + f))
  else
    echo "$name: no test summary (exit $rc)"; tail -n 30 "$log"
    failed=$((failed + 1))
  fi
  [ $rc -ne 0 ] && status=1
  rm -f "$log"
done
if [ -n "$xvfb_pid" ] && ! kill -0 "$xvfb_pid" 2>/dev/null; then
  echo "warning: the Xvfb server on $DISPLAY stopped during the run"
fi
echo "$passed passed, $failed failed"
exit $status
