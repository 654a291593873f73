#!/usr/bin/env bash
# Builds the player downloads, one self-contained archive per system, named after the version in
# Directory.Build.props:
#   lanefall-<version>-linux-x64.tar.gz   folder with Lanefall, libraylib.so, assets, a desktop entry, install.sh
#   lanefall-<version>-win-x64.zip        folder with Lanefall.exe, raylib.dll, assets
#   lanefall-<version>-osx-arm64.tar.gz   folder with Lanefall.app
# Each holds the README, the LICENSE and THIRD-PARTY-NOTICES.txt; the font's licence also sits beside the
# font in assets/fonts.
#
# Usage: build/package.sh [--out DIR] [RID...]   (default: out/ and all three RIDs)
#
# The program is one file, but Raylib's native library ships beside it: bundled, .NET would unpack it
# into a per-user folder at every start. It is not trimmed: assets and the save go through
# reflection-based JSON and scene messages find their methods by reflection; the trimmer rejects both
# (IL2026, IL2070) and would cut away what they need. Our own assemblies are compiled ahead of time
# (ReadyToRun; the runtime's are already), so the window opens without waiting for the JIT; one image
# per assembly rather than a composite one with the whole runtime keeps the build quick.
set -euo pipefail

repo=$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)
project="$repo/src/Desktop/Lanefall.Desktop.csproj"
all_rids=(linux-x64 win-x64 osx-arm64)

usage() { sed -n '2,10p' "${BASH_SOURCE[0]}" | sed 's/^# \{0,1\}//'; }

out="$repo/out"
rids=()
while (($#)); do
    case "$1" in
        --out)
            [ $# -ge 2 ] || { echo "package: --out needs a folder" >&2; exit 2; }
            out=$2; shift 2 ;;
        -h|--help) usage; exit 0 ;;
        linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
        *) echo "package: unknown argument '$1' (RIDs: ${all_rids[*]})" >&2; exit 2 ;;
    esac
done
((${#rids[@]})) || rids=("${all_rids[@]}")

need() { command -v "$1" >/dev/null || { echo "package: '$1' is needed but not installed" >&2; exit 1; }; }
need dotnet
need tar
[[ " ${rids[*]} " == *" win-x64 "* ]] && need zip

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
# Everything is built under $work, so the package leaves the working tree's bin/ and obj/ alone.
artifacts="$work/artifacts"

version=$(dotnet msbuild "$project" -nologo -getProperty:Version)
[[ "$version" =~ ^[0-9A-Za-z.+-]+$ ]] || { echo "package: no usable Version in Directory.Build.props: '$version'" >&2; exit 1; }
echo "package: Lanefall $version for ${rids[*]}"

# The icon is drawn by the game's own code; a plain build of it writes the PNG.
dotnet build "$project" -c Release -nologo -v quiet -clp:NoSummary --artifacts-path "$artifacts" -o "$work/tool"
icon="$work/lanefall.png"
dotnet "$work/tool/Lanefall.dll" --write-icon "$icon"

# Big-endian 32-bit number, as the icns format wants.
be32() { printf "\\x$(printf %02x $(($1 >> 24 & 255)))\\x$(printf %02x $(($1 >> 16 & 255)))\\x$(printf %02x $(($1 >> 8 & 255)))\\x$(printf %02x $(($1 & 255)))"; }

# An .icns holding the 128 px PNG as its one image.
make_icns() {
    local png=$1 size
    size=$(wc -c <"$png")
    { printf 'icns'; be32 $((16 + size)); printf 'ic07'; be32 $((8 + size)); cat "$png"; } >"$2"
}

fill() { sed "s/@VERSION@/$version/g" "$1" >"$2"; }

# Files readable by all, folders and programs also executable; no owner from this machine in the archive.
normalise() {
    chmod -R u=rwX,go=rX "$1"
    shift
    chmod 755 "$@"
}

pack_tar() { tar --owner=0 --group=0 --numeric-owner -czf "$1" -C "$2" "$3"; }

for rid in "${rids[@]}"; do
    echo "package: publishing $rid"
    publish="$work/publish-$rid"
    dotnet publish "$project" -c Release -r "$rid" --self-contained -nologo -v quiet -clp:NoSummary \
        -p:PublishSingleFile=true -p:DebugType=none -p:DebugSymbols=false \
        -p:PublishReadyToRun=true -p:PublishReadyToRunComposite=false \
        --artifacts-path "$artifacts" -o "$publish"

    name="lanefall-$version-$rid"
    stage="$work/stage-$rid"
    root="$stage/$name"
    mkdir -p "$root"
    cp "$repo/README.md" "$repo/LICENSE" "$repo/build/THIRD-PARTY-NOTICES.txt" "$root/"
    case "$rid" in
        linux-x64)
            cp -R "$publish/." "$root/"
            cp "$icon" "$root/lanefall.png"
            fill "$repo/build/linux/lanefall.desktop.in" "$root/lanefall.desktop"
            cp "$repo/build/linux/install.sh" "$root/install.sh"
            normalise "$root" "$root/Lanefall" "$root/lanefall.desktop" "$root/install.sh"
            pack_tar "$out/$name.tar.gz" "$stage" "$name"
            archive="$name.tar.gz"
            ;;
        win-x64)
            cp -R "$publish/." "$root/"
            normalise "$root" "$root/Lanefall.exe"
            rm -f "$out/$name.zip"
            (cd "$stage" && zip -qr -X "$out/$name.zip" "$name")
            archive="$name.zip"
            ;;
        osx-arm64)
            contents="$root/Lanefall.app/Contents"
            mkdir -p "$contents/MacOS" "$contents/Resources"
            cp "$publish/Lanefall" "$publish"/*.dylib "$contents/MacOS/"
            cp -R "$publish/assets" "$contents/Resources/"
            make_icns "$icon" "$contents/Resources/lanefall.icns"
            fill "$repo/build/macos/Info.plist.in" "$contents/Info.plist"
            printf 'APPL????' >"$contents/PkgInfo"
            normalise "$root" "$contents/MacOS/Lanefall"
            pack_tar "$out/$name.tar.gz" "$stage" "$name"
            archive="$name.tar.gz"
            ;;
    esac
    echo "package: $out/$archive"
done
