#!/usr/bin/env bash
# Builds the player's archives of one version: release/publish.sh VERSION OUTDIR [PLATFORM...]
#
# Each PLATFORM (all four when none is named: linux-x64 win-x64 osx-arm64 osx-x64) becomes
# OUTDIR/FuseArena-VERSION-PLATFORM.tar.gz (.zip for Windows): one folder with the game as one
# self-contained executable, raylib's native library beside it, the fonts, the levels,
# README-player.txt and the licences. The build is made from the commit checked out (not from
# uncommitted changes), which --version names. A platform whose .NET packs the package source
# does not serve is skipped with one line, and the script then ends non-zero.
set -euo pipefail

readonly ALL_PLATFORMS=(linux-x64 win-x64 osx-arm64 osx-x64)
# The most an archive may weigh, in bytes: a player downloads it.
readonly MAX_ARCHIVE_BYTES=$((80 * 1024 * 1024))

say() { echo "publish: $*"; }
die() { echo "publish: $*" >&2; exit 2; }

if [ $# -lt 2 ]; then
    echo "usage: release/publish.sh VERSION OUTDIR [PLATFORM...]   (platforms: ${ALL_PLATFORMS[*]})" >&2
    exit 2
fi
version=$1
outdir=$2
shift 2
platforms=("$@")
[ ${#platforms[@]} -eq 0 ] && platforms=("${ALL_PLATFORMS[@]}")
# The version goes into file names and the assembly's metadata: letters, digits, dots, plus and minus only.
[[ "$version" =~ ^[0-9A-Za-z][0-9A-Za-z.+-]*$ ]] || die "VERSION '$version' may hold only letters, digits, '.', '+' and '-'"
for p in "${platforms[@]}"; do
    [[ " ${ALL_PLATFORMS[*]} " == *" $p "* ]] || die "unknown platform '$p' (choose from ${ALL_PLATFORMS[*]})"
done
command -v dotnet >/dev/null || die "the .NET SDK (dotnet) is needed to build"

repo=$(cd "$(dirname "$0")/.." && pwd)
commit=$(git -C "$repo" rev-parse --short=7 HEAD)
git -C "$repo" diff --quiet HEAD -- || say "note: uncommitted changes are left out; this is commit $commit as committed"
mkdir -p "$outdir"
outdir=$(cd "$outdir" && pwd)

work=$(mktemp -d "${TMPDIR:-/tmp}/fusearena-publish.XXXXXX")
trap 'rm -rf "$work"' EXIT
# A clean copy of the commit, so the build is that commit and leaves the work tree's own builds alone.
mkdir -p "$work/src"
git -C "$repo" archive HEAD | tar -x -C "$work/src"
project="$work/src/src/FuseArena.Desktop/FuseArena.Desktop.csproj"
levels_in_repo=$(find "$work/src/src/FuseArena.Game/Levels/Files" -name '*.json' | wc -l)

# Writes one licence file: a line saying what it covers, then the licence texts given.
licence() {
    local to=$1 heading=$2
    shift 2
    { [ -n "$heading" ] && printf '%s\n\n' "$heading"; for f in "$@"; do cat "$f"; echo; done; } > "$to"
}

# The package folder's copy of a licence, or a one-line reason and failure when it is not there.
package_file() {
    [ -f "$1" ] || { say "a licence file is missing from the package folder: $1" >&2; return 1; }
    echo "$1"
}

publish_one() {
    local rid=$1 r2r=$2 stage=$3 log=$4
    dotnet publish "$project" -c Release -r "$rid" --self-contained true \
        -p:PublishSingleFile=true -p:EnableCompressionInSingleFile=true -p:DebugType=embedded -p:PathMap="$work/src/=FuseArena/" \
        -p:PublishReadyToRun="$r2r" -p:GameVersion="$version" -p:GameCommit="$commit" -p:GameBuild=release \
        -o "$stage" >"$log" 2>&1
}

# The package a failed restore could not find, from its log; empty when that was not the failure.
missing_package() {
    { grep -oE "Unable to find package [A-Za-z0-9._-]+" "$1" || true; } | head -n 1 | awk '{print $5}' | sed 's/\.$//'
}

made=()
failed=()
for rid in "${platforms[@]}"; do
    name="FuseArena-$version-$rid"
    stage="$work/stage/$rid/$name"
    log="$work/$rid.log"
    r2r=true
    if ! publish_one "$rid" true "$stage" "$log"; then
        missing=$(missing_package "$log")
        built=false
        if [[ "$missing" == *Crossgen2* ]]; then
            # Without the ahead-of-time compiler the game still runs: it only starts a little slower.
            say "$rid: $missing is not served here, so this build is not precompiled (ReadyToRun)"
            r2r=false
            rm -rf "$stage"
            if publish_one "$rid" false "$stage" "$log"; then built=true; else missing=$(missing_package "$log"); fi
        fi
        if [ "$built" = false ]; then
            if [ -n "$missing" ]; then
                say "$rid: skipped: the package source here does not serve $missing"
            else
                say "$rid: the build failed; the end of its log:"
                tail -n 25 "$log" | sed 's/^/    /'
            fi
            failed+=("$rid")
            continue
        fi
    fi

    # What a player gets beside the executable; the debug symbols are inside it.
    rm -f "$stage"/*.pdb
    case $rid in
        linux-*) start=start-linux.txt ;;
        win-*) start=start-windows.txt ;;
        osx-*) start=start-macos.txt ;;
    esac
    sed -e "/^@START@\$/r $repo/release/player/$start" -e '/^@START@$/d' "$repo/release/player/README-player.txt" \
        | sed -e "s/@VERSION@/$version/g" -e "s/@PLATFORM@/$rid/g" > "$stage/README-player.txt"

    root=$(dotnet msbuild "$project" -getProperty:NuGetPackageRoot)
    runtime=$(dotnet msbuild "$project" -getProperty:BundledNETCoreAppPackageVersion)
    jitter=$(sed -nE 's/.*PackageVersion Include="Jitter2" Version="([^"]+)".*/\1/p' "$work/src/Directory.Packages.props")
    raylibcs=$(sed -nE 's/.*PackageVersion Include="Raylib-cs" Version="([^"]+)".*/\1/p' "$work/src/Directory.Packages.props")
    pack="${root%/}/microsoft.netcore.app.runtime.$rid/$runtime"
    mkdir -p "$stage/licences"
    licence "$stage/licences/DejaVu.txt" "The DejaVu fonts (assets/fonts):" "$work/src/assets/fonts/LICENSE-DejaVu.txt"
    licence "$stage/licences/raylib.txt" "" "$repo/release/licences/raylib.txt"
    licence "$stage/licences/Raylib-cs.txt" "Version $raylibcs." "$repo/release/licences/Raylib-cs.txt"
    licence "$stage/licences/Jitter2.txt" "Jitter2 $jitter, the physics engine (inside the game's executable), under the MIT licence, and the notices of the code it includes:" \
        "$(package_file "${root%/}/jitter2/$jitter/LICENSE")" "$(package_file "${root%/}/jitter2/$jitter/THIRD-PARTY-NOTICES.txt")"
    licence "$stage/licences/dotnet.txt" ".NET $runtime, the runtime inside the game's executable, under the MIT licence, and the notices of the code it includes:" \
        "$(package_file "$pack/LICENSE.TXT")" "$(package_file "$pack/THIRD-PARTY-NOTICES.TXT")"

    case $rid in
        win-*)
            archive="$outdir/$name.zip"
            rm -f "$archive"
            if command -v zip >/dev/null; then
                (cd "$work/stage/$rid" && zip -qrX "$archive" "$name")
            else
                (cd "$work/stage/$rid" && python3 -m zipfile -c "$archive" "$name")
            fi
            ;;
        *)
            archive="$outdir/$name.tar.gz"
            owner=()
            tar --version 2>/dev/null | grep -q GNU && owner=(--owner=0 --group=0 --numeric-owner)
            tar "${owner[@]}" -C "$work/stage/$rid" -czf "$archive" "$name"
            ;;
    esac
    say "$rid: $(basename "$archive") ($(( $(wc -c <"$archive") / 1024 / 1024 )) MB, ReadyToRun: $r2r)"
    made+=("$archive")
done

# Every archive made must hold what a player needs, at the top of its one folder.
check() {
    local archive=$1 rid name listing exe native problems=()
    rid=$(basename "$archive" | sed -E "s/^FuseArena-$version-(.*)\.(tar\.gz|zip)\$/\1/")
    name="FuseArena-$version-$rid"
    case $rid in
        win-*) exe=FuseArena.exe native=raylib.dll
            if command -v unzip >/dev/null; then listing=$(unzip -Z1 "$archive"); else listing=$(python3 -m zipfile -l "$archive" | awk 'NR>1{print $1}'); fi ;;
        osx-*) exe=FuseArena native=libraylib.dylib listing=$(tar -tzf "$archive") ;;
        *) exe=FuseArena native=libraylib.so listing=$(tar -tzf "$archive") ;;
    esac
    for f in "$exe" "$native" assets/fonts/DejaVuSans.ttf assets/fonts/DejaVuSans-Bold.ttf assets/fonts/LICENSE-DejaVu.txt \
        README-player.txt licences/DejaVu.txt licences/raylib.txt licences/Raylib-cs.txt licences/Jitter2.txt licences/dotnet.txt; do
        grep -qx "$name/$f" <<<"$listing" || problems+=("no $f")
    done
    local levels
    levels=$(grep -cE "^$name/levels/[^/]+\.json\$" <<<"$listing" || true)
    [ "$levels" -eq "$levels_in_repo" ] || problems+=("$levels level files, not $levels_in_repo")
    local outside
    outside=$(grep -vcE "^$name(/|\$)" <<<"$listing" || true)
    [ "$outside" -eq 0 ] || problems+=("$outside entries outside the folder $name")
    if [[ $rid != win-* ]]; then
        tar -tvzf "$archive" "$name/$exe" | grep -q '^-rwx' || problems+=("$exe is not executable")
    fi
    [ "$(wc -c <"$archive")" -le "$MAX_ARCHIVE_BYTES" ] || problems+=("larger than $((MAX_ARCHIVE_BYTES / 1024 / 1024)) MB")
    if [ ${#problems[@]} -gt 0 ]; then
        say "check: $(basename "$archive"): $(IFS=';'; echo "${problems[*]}")"
        return 1
    fi
    say "check: $(basename "$archive"): executable, raylib, fonts, $levels levels, README-player.txt, licences"
}

bad=0
for a in "${made[@]}"; do
    check "$a" || bad=1
done
if [ ${#failed[@]} -gt 0 ]; then
    say "not built: ${failed[*]}"
    exit 1
fi
exit $bad
