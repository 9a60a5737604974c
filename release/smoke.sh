#!/usr/bin/env bash
# Plays a linux-x64 release archive as a player's machine would run it:
#   release/smoke.sh ARCHIVE [VERSION-LINE]
# unpacked into an empty folder and started with an empty home folder, a bare environment and
# no .NET anywhere it could find (the SDK's folder is hidden where this machine lets us, else
# left off the PATH): --version, the menu on a virtual screen, a minute of the bot playing
# headless, the crash report, and a font and a level spoilt in a copy of the folder.
set -euo pipefail

say() { echo "smoke: $*"; }
fail() { echo "smoke: FAILED: $*" >&2; exit 1; }

[ $# -ge 1 ] || { echo "usage: release/smoke.sh ARCHIVE [VERSION-LINE]" >&2; exit 2; }
archive=$(cd "$(dirname "$1")" && pwd)/$(basename "$1")
expected_version=${2:-}
command -v xvfb-run >/dev/null || fail "xvfb-run is needed (Debian package xvfb)"

work=$(mktemp -d "${TMPDIR:-/tmp}/fusearena-smoke.XXXXXX")
trap 'rm -rf "$work"' EXIT
mkdir -p "$work/unpacked" "$work/home" "$work/out" "$work/empty"
tar -xzf "$archive" -C "$work/unpacked"
game=$(find "$work/unpacked" -mindepth 1 -maxdepth 1 -type d)
[ "$(echo "$game" | wc -l)" -eq 1 ] && [ -x "$game/FuseArena" ] || fail "the archive does not hold one folder with FuseArena at its top"
home="$work/home"
data="$home/.local/share/fusearena"

# The .NET install the build machine has: hidden under an empty folder in a mount namespace of
# our own when we may make one, so not even a default install location can be found.
dotnet_root=""
if command -v dotnet >/dev/null; then
    dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")
fi
hide=none
if [ -n "$dotnet_root" ] && unshare -m --propagation private true 2>/dev/null; then
    hide=namespace
elif [ -n "$dotnet_root" ]; then
    hide=path
    # A PATH of the system's own programs without dotnet, for machines where no namespace may be made.
    mkdir -p "$work/bin"
    for d in /usr/bin /bin; do
        for f in "$d"/*; do
            n=$(basename "$f")
            [ "$n" = dotnet ] || [ -e "$work/bin/$n" ] || ln -s "$f" "$work/bin/$n"
        done
    done
fi
case $hide in
    namespace) say "the .NET in $dotnet_root is hidden for these runs" ;;
    path) say "no namespace may be made here: dotnet is left off the PATH instead" ;;
    none) say "no .NET on this machine to hide" ;;
esac

# Runs a command as a player's fresh account would, in the game's folder, with a bare environment.
bare() {
    local path=/usr/bin:/bin
    [ "$hide" = path ] && path="$work/bin"
    if [ "$hide" = namespace ]; then
        unshare -m --propagation private -- sh -c 'mount --bind "$1" "$2" && cd "$3" && shift 3 && exec "$@"' sh \
            "$work/empty" "$dotnet_root" "$game" env -i HOME="$home" PATH="$path" "$@"
    else
        (cd "$game" && env -i HOME="$home" PATH="$path" "$@")
    fi
}

bare sh -c '! command -v dotnet >/dev/null' || fail "dotnet is still on the PATH"
if [ "$hide" = namespace ]; then
    bare sh -c '[ -z "$(ls -A "$0")" ]' "$dotnet_root" || fail "the .NET folder $dotnet_root can still be seen"
fi

version=$(bare ./FuseArena --version)
say "--version: $version"
if [ -n "$expected_version" ] && [ "$version" != "$expected_version" ]; then
    fail "--version printed '$version', not '$expected_version'"
fi

shot="$work/out/menu.png"
if ! bare xvfb-run -a -s "-screen 0 1280x720x24" ./FuseArena --frames 120 --screenshot "$shot" >"$work/out/menu.log" 2>&1; then
    cat "$work/out/menu.log" >&2
    fail "the menu run did not end well"
fi
[ "$(head -c 8 "$shot" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ] || fail "no menu screenshot was saved"
[ "$(wc -c <"$shot")" -gt 20000 ] || fail "the menu screenshot is nearly empty ($(wc -c <"$shot") bytes)"
say "menu: 120 frames drawn under xvfb, screenshot $(($(wc -c <"$shot") / 1024)) KB"
[ -f "$data/fusearena.log" ] || fail "nothing was written in the default data folder $data"

report="$work/out/report.json"
start=$(date +%s)
if ! bare ./FuseArena --headless --autoplay --frames 3600 --report "$report" >"$work/out/play.log" 2>&1; then
    cat "$work/out/play.log" >&2
    fail "the headless minute did not end well"
fi
grep -q '"frames": 3600' "$report" || fail "the headless run did not play 3600 frames"
grep -q '"errors_logged": 0,' "$report" || fail "the headless run logged errors: $(grep errors_logged "$report")"
say "headless: a minute of the bot playing in $(( $(date +%s) - start )) s, $(grep -o '"levels_started": [0-9]*' "$report"), no errors"

# The saves as they are, those that exist: a crash must leave them byte for byte.
saves() { for f in prefs.json settings.json; do [ -f "$data/$f" ] && cksum <"$data/$f" || echo "no $f"; done; }
before=$(saves)
set +e
crash_line=$(bare ./FuseArena --headless --crash-test 2>&1 >/dev/null)
code=$?
set -e
[ "$code" -eq 3 ] || fail "--crash-test ended with code $code, not 3: $crash_line"
report_file=$(sed -nE 's/.*the crash report is (.*)$/\1/p' <<<"$crash_line")
[ -f "$report_file" ] && grep -q "CrashTestException" "$report_file" || fail "no crash report named in: $crash_line"
[ "$(saves)" = "$before" ] || fail "the crash changed the progress or the settings"
say "crash: $(basename "$report_file"), its stack $(grep -c '^   at ' "$report_file") frames deep"

# A copy of the folder, spoilt as a bad unpack or a failing disk would leave it: one line and exit 1 each.
spoilt() {
    local what=$1 said=$2
    shift 2
    rm -rf "$work/spoilt" && cp -a "$game" "$work/spoilt"
    (cd "$work/spoilt" && "$@")
    set +e
    out=$(cd "$work/spoilt" && env -i HOME="$home" PATH=/usr/bin:/bin ./FuseArena --headless --frames 1 2>&1)
    code=$?
    set -e
    [ "$code" -eq 1 ] && [ "$(printf '%s\n' "$out" | wc -l)" -eq 1 ] && grep -q "$said" <<<"$out" || fail "$what: exit $code, said: $out"
    say "$what: $out"
}
spoilt "a font missing" "DejaVuSans-Bold.ttf is missing" rm assets/fonts/DejaVuSans-Bold.ttf
spoilt "a level broken" "04.json" sh -c 'echo "{ \"name\": " > levels/04.json'
say "passed"
