#!/usr/bin/env bash
# Checks the downloads that tools/publish.sh makes.
#
#   tools/check-release.sh [DIR]
#
# Without DIR it first publishes all four targets into a temporary folder. Then:
#   linux-x64  is unpacked into a temporary folder and started from there with the .NET SDK hidden
#              (--version; a battle: sim --level 1 --seed 1; a 30-frame screenshot under xvfb-run), and its
#              desktop entry is installed into a temporary data folder and validated;
#   win-x64, osx-x64, osx-arm64
#              are unpacked and must hold the program, the art and level data, and every native
#              library the target needs, built for that target's processor (checked with `file`).
# Needs: unzip, file, xvfb-run; icoutils (wrestool) and desktop-file-utils are used when present.
set -euo pipefail
repo=$(cd "$(dirname "$0")/.." && pwd)
cd "$repo"

failures=0
fail() { echo "FAIL: $*" >&2; failures=$((failures + 1)); }
pass() { echo "ok: $*"; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dir=${1:-}
if [ -z "$dir" ]; then
  dir="$work/archives"
  started=$SECONDS
  tools/publish.sh --out "$dir"
  echo "publish: $((SECONDS - started)) s"
fi
version=$(dotnet msbuild src/Lanekeep/Lanekeep.csproj -getProperty:Version)

# Every art, level, unit and balance file of the source tree, as the game expects it beside the program.
expected_content="$work/content.txt"
(cd src/Lanekeep.Game && find Content/Art Content/Levels Content/Units Content/Balance -type f \( -name '*.svg' -o -name '*.json' \) | sort) > "$expected_content"

has_content() { # folder holding the program
  local got="$work/got.txt"
  (cd "$1" && find Content/Art Content/Levels Content/Units Content/Balance -type f \( -name '*.svg' -o -name '*.json' \) | sort) > "$got" 2>/dev/null || true
  if diff -q "$expected_content" "$got" >/dev/null; then pass "$2: all $(wc -l < "$got") art, level, unit and balance files"
  else fail "$2: art, level, unit or balance files differ from the source tree:"; { diff "$expected_content" "$got" || true; } | head -5 >&2; fi
}

# natives FOLDER TARGET PATTERN FILE...: each FILE exists and `file` describes it with PATTERN.
natives() {
  local folder=$1 target=$2 pattern=$3; shift 3
  for lib in "$@"; do
    if [ ! -f "$folder/$lib" ]; then fail "$target: $lib is missing"; continue; fi
    local kind
    kind=$(file -b "$folder/$lib")
    if grep -Eq "$pattern" <<<"$kind"; then pass "$target: $lib"
    else fail "$target: $lib is not for this target ($kind)"; fi
  done
}

unpack() { # archive -> folder it was unpacked into
  local archive=$1 into="$work/unpacked/$(basename "$1")"
  mkdir -p "$into"
  case "$archive" in
    *.tar.gz) tar -xzf "$archive" -C "$into" ;;
    *.zip) unzip -q "$archive" -d "$into" ;;
  esac
  echo "$into"
}

# --- linux-x64: runs from a temporary folder, without the SDK ---
target=linux-x64
archive="$dir/Lanekeep-$version-$target.tar.gz"
if [ ! -f "$archive" ]; then fail "$target: no $(basename "$archive")"; else
  game="$(unpack "$archive")/Lanekeep-$version-$target"
  has_content "$game" "$target"
  natives "$game" "$target" 'ELF 64-bit.*x86-64' Lanekeep libraylib.so libSkiaSharp.so libHarfBuzzSharp.so libe_sqlite3.so libcoreclr.so libhostfxr.so
  [ -f "$game/lanekeep.png" ] && pass "$target: icon" || fail "$target: lanekeep.png is missing"

  apps="$work/desktop-data"
  if XDG_DATA_HOME="$apps" "$game/install-desktop-entry.sh" >/dev/null; then
    entry="$apps/applications/lanekeep.desktop"
    exec_path=$(sed -n 's/^Exec="\(.*\)"$/\1/p' "$entry")
    [ -x "$exec_path" ] && pass "$target: desktop entry starts $exec_path" || fail "$target: desktop entry's Exec ('$exec_path') is not the program"
    if command -v desktop-file-validate >/dev/null 2>&1; then
      desktop-file-validate "$game/lanekeep.desktop" "$entry" && pass "$target: desktop entries are valid" || fail "$target: desktop-file-validate"
    else echo "note: desktop-file-validate not installed; desktop entry format not validated"; fi
  else fail "$target: install-desktop-entry.sh"; fi

  # The player's machine: no SDK. Where a private mount namespace can be made (root), the SDK's folder
  # is covered by an empty one; otherwise PATH is a folder of every command but dotnet.
  sdk=$(dirname "$(readlink -f "$(command -v dotnet)")")
  play="$work/player"
  mkdir -p "$play/home" "$play/data" "$play/cache"
  cat > "$work/play.sh" <<EOF
set -eu
export HOME="$play/home" XDG_DATA_HOME="$play/data" XDG_CACHE_HOME="$play/cache" LANG=C.UTF-8
cd "$play"
if command -v dotnet >/dev/null 2>&1 && dotnet --info >/dev/null 2>&1; then echo "the SDK is still reachable" >&2; exit 3; fi
"$game/Lanekeep" --version > version.txt
"$game/Lanekeep" sim --level 1 --seed 1 > sim.json
xvfb-run -a -s "-screen 0 1280x720x24" "$game/Lanekeep" screenshot --scene Level1 --frames 30 --out shot.png
EOF
  set +e
  if unshare -m true 2>/dev/null; then
    how="the SDK folder $sdk hidden"
    unshare -m sh -c "mount -t tmpfs none '$sdk' && exec env -i PATH=/usr/local/bin:/usr/bin:/bin bash '$work/play.sh'"
  else
    how="no dotnet on PATH (no mount namespace here)"
    mkdir -p "$work/bin"
    for f in /usr/local/bin/* /usr/bin/* /bin/*; do
      n=$(basename "$f"); [ "$n" = dotnet ] || [ -e "$work/bin/$n" ] || ln -s "$f" "$work/bin/$n"
    done
    env -i PATH="$work/bin" bash "$work/play.sh"
  fi
  rc=$?
  set -e
  if [ $rc -ne 0 ]; then fail "$target: running from $play ($how) exited $rc"
  else
    grep -q '"level":1' "$play/sim.json" && grep -q '"result":"' "$play/sim.json" \
      && pass "$target: sim --level 1 --seed 1 from a temporary folder, $how: $(cut -c1-60 "$play/sim.json")…" \
      || fail "$target: sim printed $(cat "$play/sim.json")"
    grep -qx "Lanekeep $version" "$play/version.txt" && pass "$target: --version says $version" || fail "$target: --version printed $(cat "$play/version.txt")"
    if [ -s "$play/shot.png" ] && [ "$(head -c 8 "$play/shot.png" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ]; then
      pass "$target: 30-frame screenshot ($(stat -c %s "$play/shot.png") bytes)"
    else fail "$target: no screenshot PNG"; fi
  fi
fi

# --- win-x64 ---
target=win-x64
archive="$dir/Lanekeep-$version-$target.zip"
if [ ! -f "$archive" ]; then fail "$target: no $(basename "$archive")"; else
  game="$(unpack "$archive")/Lanekeep-$version-$target"
  has_content "$game" "$target"
  natives "$game" "$target" 'PE32\+ .*x86-64' raylib.dll libSkiaSharp.dll libHarfBuzzSharp.dll e_sqlite3.dll coreclr.dll hostfxr.dll clrjit.dll
  natives "$game" "$target" 'PE32\+ executable \(GUI\) x86-64' Lanekeep.exe
  if command -v wrestool >/dev/null 2>&1; then
    wrestool -l "$game/Lanekeep.exe" | grep -q 'type=group_icon' && pass "$target: Lanekeep.exe carries an icon" || fail "$target: Lanekeep.exe has no icon"
  else echo "note: wrestool (icoutils) not installed; the exe's icon not checked"; fi
fi

# --- osx-x64, osx-arm64 ---
for target in osx-x64 osx-arm64; do
  archive="$dir/Lanekeep-$version-$target.zip"
  if [ ! -f "$archive" ]; then fail "$target: no $(basename "$archive")"; continue; fi
  contents="$(unpack "$archive")/Lanekeep-$version-$target/Lanekeep.app/Contents"
  arch=${target#osx-}; [ "$arch" = x64 ] && arch=x86_64
  has_content "$contents/MacOS" "$target"
  # A universal library passes when it holds this target's slice.
  natives "$contents/MacOS" "$target" "Mach-O (64-bit|universal).*$arch" Lanekeep libraylib.dylib libSkiaSharp.dylib libHarfBuzzSharp.dylib libe_sqlite3.dylib libcoreclr.dylib libhostfxr.dylib libclrjit.dylib
  [ -x "$contents/MacOS/Lanekeep" ] && pass "$target: Lanekeep is executable" || fail "$target: Lanekeep lost its executable bit"
  plist="$contents/Info.plist"
  if grep -q "<string>$version</string>" "$plist" && grep -A1 CFBundleExecutable "$plist" | grep -q '<string>Lanekeep</string>' && ! grep -q '@VERSION@' "$plist"; then
    pass "$target: Info.plist names Lanekeep $version"
  else fail "$target: Info.plist"; fi
  icns="$contents/Resources/lanekeep.icns"
  if [ -f "$icns" ] && [ "$(head -c 4 "$icns")" = icns ] && [ "$(od -An -tu4 --endian=big -j4 -N4 "$icns" | tr -d ' ')" = "$(stat -c %s "$icns")" ]; then
    pass "$target: lanekeep.icns"
  else fail "$target: lanekeep.icns is missing or malformed"; fi
done

echo "Not run here: the Windows and macOS builds themselves (no such machine); only their contents were checked."
if [ $failures -gt 0 ]; then echo "check-release: $failures failed" >&2; exit 1; fi
echo "check-release: all passed"
