#!/usr/bin/env bash
# Runs every test. On a fresh Debian machine with the .NET SDK it first installs what the window tests need (a
# virtual screen and Mesa's software OpenGL), then runs the test project under that screen with a TRX log, and ends
# with one line counted from the log: "N passed, N failed" (", N skipped" when any were skipped).
# Exits non-zero when the build or any test failed.
set -uo pipefail
cd "$(dirname "$0")"

# What MonoGame's window needs under a virtual screen: the X server, software OpenGL (GLX and EGL) and the X client
# libraries its SDL loads.
packages=(xvfb xauth xdotool x11-utils libgl1 libgl1-mesa-dri libglx-mesa0 libegl1 libx11-6 libxext6 libxrandr2 libxi6 libxcursor1
          libxinerama1 libxss1)
missing=()
for p in "${packages[@]}"; do
    [ "$(dpkg-query -W -f='${db:Status-Status}' "$p" 2>/dev/null)" = installed ] || missing+=("$p")
done
if [ ${#missing[@]} -gt 0 ]; then
    echo "installing ${missing[*]}" >&2
    sudo=""
    [ "$(id -u)" -eq 0 ] || sudo="sudo"
    export DEBIAN_FRONTEND=noninteractive
    $sudo apt-get update -qq </dev/null >&2 &&
        $sudo apt-get install -y -qq --no-install-recommends "${missing[@]}" </dev/null >&2 ||
        echo "could not install ${missing[*]}; window tests will be skipped" >&2
fi

results="$(mktemp -d "${TMPDIR:-/tmp}/juyi-tests.XXXXXX")"
trap 'rm -rf "$results"' EXIT

# OpenAL's null device: sound runs through the real backend without a sound card.
export ALSOFT_DRIVERS=null
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

run=(dotnet test tests/Juyi.Tests.csproj -c Release --logger "trx;LogFileName=results.trx" --results-directory "$results"
     --blame-hang-timeout 10m)
if command -v xvfb-run >/dev/null; then
    xvfb-run -a -s "-screen 0 1920x2400x24 -nolisten tcp" "${run[@]}" </dev/null
else
    "${run[@]}" </dev/null
fi
status=$?

trx="$results/results.trx"
if [ ! -f "$trx" ]; then
    echo "build failed: no tests ran"
    exit 1
fi
counter() { grep -o "<Counters [^>]*" "$trx" | grep -o " $1=\"[0-9]*\"" | grep -o "[0-9]*" || echo 0; }
passed=$(counter passed)
failed=$(( $(counter failed) + $(counter error) + $(counter timeout) + $(counter aborted) ))
skipped=$(( $(counter total) - $(counter executed) ))
line="$passed passed, $failed failed"
[ "$skipped" -gt 0 ] && line="$line, $skipped skipped"
echo "$line"
[ "$status" -eq 0 ] && [ "$failed" -eq 0 ] && [ "$passed" -gt 0 ]
