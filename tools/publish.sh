#!/usr/bin/env bash
# Builds the downloads: a self-contained build of the game for each target, with its art, level data,
# font and native libraries (on Windows also the console companion Lanekeep-cli.exe), packed as
# Lanekeep-VERSION-TARGET.tar.gz (Linux) or .zip. The Linux one is compiled to native code ahead of time
# (it starts in milliseconds and runs optimised from the first frame); Windows and macOS cannot be
# compiled so from here and are ReadyToRun.
#
#   tools/publish.sh [--out DIR] [TARGET...]     TARGET: linux-x64 win-x64 osx-x64 osx-arm64 (default: all)
#
# The version comes from <Version> in Directory.Build.props. Needs the .NET SDK, tar and zip, and for
# linux-x64 a C compiler and zlib's headers (apt-get install -y gcc zlib1g-dev).
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
cd "$repo"

all_targets=(linux-x64 win-x64 osx-x64 osx-arm64)
out="$repo/artifacts"
targets=()
while [ $# -gt 0 ]; do
  case "$1" in
    --out) out=$2; shift 2 ;;
    --out=*) out=${1#--out=}; shift ;;
    -h|--help) sed -n '2,8p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    linux-x64|win-x64|osx-x64|osx-arm64) targets+=("$1"); shift ;;
    *) echo "publish.sh: unknown target or option '$1' (targets: ${all_targets[*]})" >&2; exit 2 ;;
  esac
done
[ ${#targets[@]} -gt 0 ] || targets=("${all_targets[@]}")
for tool in dotnet tar zip; do
  command -v "$tool" >/dev/null 2>&1 || { echo "publish.sh: '$tool' is needed (apt-get install -y $tool)" >&2; exit 1; }
done
# The native compiler links the Linux program with the system's C compiler driver.
if [[ " ${targets[*]} " == *" linux-x64 "* ]] && ! command -v clang >/dev/null 2>&1 && ! command -v gcc >/dev/null 2>&1; then
  echo "publish.sh: linux-x64 is linked with a C compiler: apt-get install -y gcc zlib1g-dev" >&2; exit 1
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
project=src/Lanekeep/Lanekeep.csproj
version=$(dotnet msbuild "$project" -getProperty:Version)
[[ "$version" =~ ^[0-9A-Za-z.+-]+$ ]] || { echo "publish.sh: could not read the version (got '$version')" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

# Lanekeep-cli.exe: the same program marked as a console program, for the command-line modes on Windows.
# A terminal waits for a console program and shows its lines before the next prompt, and its exit code
# arrives; a windowed one (Lanekeep.exe, so a double-click opens no console) is left running on its own.
# The .NET launcher starts the Lanekeep.dll it was built for whatever its own name, so a copy with the
# subsystem field of its PE header set to 3 (console) instead of 2 (windows) is all it takes.
console_companion() { # GUI_EXE CONSOLE_EXE
  local pe subsystem
  pe=$(od -An -tu4 -j60 -N4 "$1" | tr -d ' ')
  subsystem=$((pe + 24 + 68))
  [ "$(od -An -tu2 -j"$subsystem" -N2 "$1" | tr -d ' ')" = 2 ] || { echo "publish.sh: $1 is not a windowed PE program" >&2; exit 1; }
  cp "$1" "$2"
  printf '\003\000' | dd of="$2" bs=1 seek="$subsystem" conv=notrunc status=none
}

echo "Lanekeep $version: ${targets[*]} -> $out"
dotnet run --project tools/IconMaker -c Release -- src/Lanekeep.Game/Content/Art/Towers/player_3.svg "$work/icons"

for rid in "${targets[@]}"; do
  started=$SECONDS
  name="Lanekeep-$version-$rid"
  payload="$work/$rid/payload"
  case "$rid" in
    linux-*) compile=(-p:LanekeepNative=true) ;;
    *) compile=(-p:PublishReadyToRun=true) ;;
  esac
  dotnet publish "$project" -c Release -r "$rid" --self-contained true \
    "${compile[@]}" -p:LanekeepWindowsIcon="$work/icons/lanekeep.ico" \
    -o "$payload" -nologo -v quiet
  # Debug symbols of the native libraries are large and of no use to a player; ours stay for stack traces
  # of the ReadyToRun builds. The native program carries its own method names for those, and its
  # separate debugger symbols (Lanekeep.dbg, 40 MB) and our .pdb files serve no one there.
  find "$payload" -maxdepth 1 -name '*.pdb' ! -name 'Lanekeep*.pdb' -delete
  case "$rid" in linux-*) find "$payload" -maxdepth 1 \( -name '*.pdb' -o -name '*.dbg' \) -delete ;; esac

  stage="$work/$rid/stage"
  mkdir -p "$stage"
  case "$rid" in
    linux-*)
      mv "$payload" "$stage/$name"
      cp "$work/icons/lanekeep.png" tools/packaging/linux/lanekeep.desktop "$stage/$name/"
      install -m 755 tools/packaging/linux/install-desktop-entry.sh "$stage/$name/"
      archive="$out/$name.tar.gz"
      rm -f "$archive"
      tar -C "$stage" -czf "$archive" --owner=0 --group=0 "$name"
      ;;
    win-*)
      mv "$payload" "$stage/$name"
      console_companion "$stage/$name/Lanekeep.exe" "$stage/$name/Lanekeep-cli.exe"
      archive="$out/$name.zip"
      rm -f "$archive"
      (cd "$stage" && zip -qr -9 "$archive" "$name")
      ;;
    osx-*)
      app="$stage/$name/Lanekeep.app/Contents"
      mkdir -p "$app/Resources"
      mv "$payload" "$app/MacOS"
      cp "$work/icons/lanekeep.icns" "$app/Resources/"
      sed "s/@VERSION@/$version/g" tools/packaging/macos/Info.plist > "$app/Info.plist"
      printf 'APPL????' > "$app/PkgInfo"
      archive="$out/$name.zip"
      rm -f "$archive"
      # zip keeps the executable bits, which the app needs to start.
      (cd "$stage" && zip -qry -9 "$archive" "$name")
      ;;
  esac
  rm -rf "$work/$rid"
  echo "  $(basename "$archive")  $(du -h "$archive" | cut -f1)  ($((SECONDS - started)) s)"
done
