#!/usr/bin/env bash
# Self-contained release archives of the game, one per platform, into artifacts/:
#
#   bash build/release.sh [--out DIR] [RID...]
#
# RID is linux-x64, win-x64, osx-arm64 or osx-x64; without one, all four are built. Each archive
# unpacks into one folder FuseParty-VERSION/ that runs without .NET installed; the version is the
# one Directory.Build.props sets, and CHANGELOG.md must have its entry.
set -euo pipefail
# A step that fails says which it was, even when the tool itself died without a word.
trap 'echo "release.sh: failed (exit $?) at line $LINENO: $BASH_COMMAND" >&2' ERR

root=$(cd "$(dirname "$0")/.." && pwd)
out=$root/artifacts
known=(linux-x64 win-x64 osx-arm64 osx-x64)
rids=()
while [ $# -gt 0 ]; do
    case $1 in
        --out)
            [ $# -ge 2 ] || { echo "release.sh: --out needs a folder" >&2; exit 2; }
            out=$2
            shift 2
            ;;
        -h|--help)
            sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'
            exit 0
            ;;
        *)
            if [[ " ${known[*]} " != *" $1 "* ]]; then
                echo "release.sh: unknown platform '$1' (known: ${known[*]})" >&2
                exit 2
            fi
            rids+=("$1")
            shift
            ;;
    esac
done
asked=${#rids[@]}
if [ "$asked" -eq 0 ]; then
    rids=("${known[@]}")
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
cd "$root"
version=$(dotnet msbuild src/FuseParty/FuseParty.csproj -getProperty:Version)
packages=$(dotnet nuget locals global-packages --list | sed 's/^global-packages: *//')
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

say() { echo "release.sh: $*"; }

say "FuseParty $version for ${rids[*]}"
dotnet build build/ReleaseTool -c Release -o "$work/tool" --nologo -v quiet >/dev/null
tool() { dotnet "$work/tool/ReleaseTool.dll" "$@"; }

# The icon is painted by the game's own drawing code, which needs a GL context: a display, or a
# virtual one.
dotnet build src/FuseParty -c Release -o "$work/game" --nologo -v quiet >/dev/null
paint=(dotnet "$work/game/FuseParty.dll" --export-icons "$work/icons")
# A display of its own where xvfb-run is there: a shared one (a desktop, or the test run's virtual
# screen with many windows opening at once) now and then refuses a connection under load.
if command -v xvfb-run >/dev/null; then
    paint=(xvfb-run -a "${paint[@]}")
elif [ -z "${DISPLAY:-}" ]; then
    echo "release.sh: painting the icon needs an X display: set DISPLAY, or install xvfb (xvfb-run)" >&2
    exit 1
fi
# raylib dies instead of saying so when a connection is refused: a refused try is tried again
# before the release gives up.
for attempt in 1 2 3 4; do
    if "${paint[@]}"; then
        break
    fi
    if [ "$attempt" -eq 4 ]; then
        echo "release.sh: the icon could not be painted in four tries: does the display (${DISPLAY:-xvfb-run}) accept windows?" >&2
        exit 1
    fi
    say "painting the icon failed (try $attempt); trying again"
    sleep 1
done
tool ico --icons "$work/icons" --out "$work/FuseParty.ico"
tool icns --icons "$work/icons" --out "$work/FuseParty.icns"
tool metainfo --template build/linux/com.fuseparty.game.metainfo.xml --changelog CHANGELOG.md \
    --version "$version" --out "$work/com.fuseparty.game.metainfo.xml"

built=()
for rid in "${rids[@]}"; do
    say "$rid: publishing"
    # Compiled ahead of time: a player's start-up to the first frame is about 50 ms shorter (of
    # some 300 ms), for a second or two of the release build. The restore fetches the compiler.
    if ! dotnet restore src/FuseParty -r "$rid" -p:PublishReadyToRun=true --nologo -v quiet >"$work/restore-$rid.log" 2>&1; then
        cat "$work/restore-$rid.log" >&2
        if [ "$asked" -eq 0 ] && [ "$rid" = osx-x64 ]; then
            say "osx-x64: skipped, its .NET runtime pack could not be restored from the package source"
            continue
        fi
        echo "release.sh: $rid: the .NET runtime pack (Microsoft.NETCore.App.Runtime.$rid) could not be restored from the package source; a self-contained release cannot be built without it" >&2
        exit 1
    fi
    publish=$work/$rid/publish
    # The command line library's translations are never shown (the game runs on the invariant
    # culture), so only English resources ship.
    dotnet publish src/FuseParty -c Release -r "$rid" --self-contained --no-restore --nologo -v quiet \
        -p:PublishReadyToRun=true -p:SatelliteResourceLanguages=en -p:ReleaseIcon="$work/FuseParty.ico" -o "$publish" >/dev/null
    # The meeting server ships beside the game. It shares the game's runtime and libraries (the same
    # packages, so the licence file already names them); only its own files are added.
    meeting=$work/$rid/meeting
    dotnet restore src/FuseParty.Meeting -r "$rid" -p:PublishReadyToRun=true --nologo -v quiet >"$work/restore-meeting-$rid.log" 2>&1 \
        || { cat "$work/restore-meeting-$rid.log" >&2; exit 1; }
    dotnet publish src/FuseParty.Meeting -c Release -r "$rid" --self-contained --no-restore --nologo -v quiet \
        -p:PublishReadyToRun=true -p:SatelliteResourceLanguages=en -o "$meeting" >/dev/null

    name=FuseParty-$version
    stage=$work/$rid/stage
    folder=$stage/$name
    mkdir -p "$folder"
    case $rid in
        osx-*)
            contents=$folder/FuseParty.app/Contents
            mkdir -p "$contents/MacOS" "$contents/Resources"
            cp -a "$publish/." "$contents/MacOS/"
            cp -an "$meeting/." "$contents/MacOS/"
            sed "s/@VERSION@/$version/g" build/macos/Info.plist >"$contents/Info.plist"
            cp "$work/FuseParty.icns" "$contents/Resources/FuseParty.icns"
            ;;
        *)
            cp -a "$publish/." "$folder/"
            cp -an "$meeting/." "$folder/"
            ;;
    esac
    sed "s/@VERSION@/$version/g" build/README-release.txt >"$folder/README.txt"
    tool notices --deps "$publish/FuseParty.deps.json" --rid "$rid" --packages "$packages" \
        --texts build/licenses --bundled build/licenses/bundled.tsv \
        --title "FuseParty $version: licences of the software it ships" --out "$folder/LICENSES.txt"

    case $rid in
        linux-*)
            desktop=$folder/desktop
            mkdir -p "$desktop"
            cp build/linux/com.fuseparty.game.desktop "$work/com.fuseparty.game.metainfo.xml" "$desktop/"
            for png in "$work"/icons/*.png; do
                size=$(basename "$png" .png)
                mkdir -p "$desktop/icons/hicolor/${size}x${size}/apps"
                cp "$png" "$desktop/icons/hicolor/${size}x${size}/apps/com.fuseparty.game.png"
            done
            install -m 755 build/linux/install.sh build/linux/uninstall.sh "$folder/"
            mkdir -p "$folder/systemd"
            cp build/linux/fuseparty-meeting.service "$folder/systemd/"
            archive=$out/$name-$rid.tar.gz
            tar -C "$stage" --owner=0 --group=0 --numeric-owner -czf "$archive" "$name"
            ;;
        *)
            archive=$out/$name-$rid.zip
            tool zip --folder "$folder" --out "$archive"
            ;;
    esac
    built+=("$archive")
done

for archive in "${built[@]}"; do
    say "$(du -h "$archive" | cut -f1)	$archive"
done
