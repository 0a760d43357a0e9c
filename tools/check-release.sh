#!/usr/bin/env bash
# Checks the downloads that tools/publish.sh makes.
#
#   tools/check-release.sh [DIR]
#
# Without DIR it first publishes all four targets into a temporary folder. Then:
#   linux-x64  is unpacked into a temporary folder and started from there with the .NET SDK hidden
#              (--version; a battle: sim --level 1 --seed 1; the tutorial: sim --tutorial --seed 1; a
#              30-frame screenshot under xvfb-run; a new player's first start in the window, which must
#              still be running 15 s later), and its desktop entry is installed into a temporary data
#              folder and validated; its program is native code, with no .NET runtime beside it;
#   win-x64    is unpacked and, under Wine in a fresh prefix, Lanekeep-cli.exe (the console companion)
#              runs the same three commands, whose lines must equal the Linux build's; a refused command
#              must bring its exit code back; Lanekeep.exe answers --version, takes a screenshot and
#              starts a new player's game in the window (which must still be running 20 s later);
#   win-x64, osx-x64, osx-arm64
#              must hold the program, the art, level data and font, and every native library the target
#              needs, built for that target's processor (checked with `file`);
#   every target: the oldest system each native library starts on (tools/MinimumOs reads it from the
#              library's own headers) must agree with what the download promises: macOS libraries with
#              the Info.plist's LSMinimumSystemVersion and the README's "macOS N or later", Windows ones
#              with Windows 10, Linux ones with the README's "glibc 2.N or later".
# Needs: unzip, file, xvfb-run, wine (Debian's wine and wine64); icoutils (wrestool) and
# desktop-file-utils are used when present. Without wine the Windows build is not run, and the check fails.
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

# Every art, level, unit, balance and font file of the source tree, as the game expects it beside the program.
expected_content="$work/content.txt"
content_files() { find Content/Art Content/Levels Content/Units Content/Balance Content/Fonts -type f \( -name '*.svg' -o -name '*.json' -o -name '*.ttf' -o -name '*.txt' \) | sort; }
(cd src/Lanekeep.Game && content_files) > "$expected_content"

has_content() { # folder holding the program
  local got="$work/got.txt"
  (cd "$1" && content_files) > "$got" 2>/dev/null || true
  if diff -q "$expected_content" "$got" >/dev/null; then pass "$2: all $(wc -l < "$got") art, level, unit, balance and font files"
  else fail "$2: art, level, unit, balance or font files differ from the source tree:"; { diff "$expected_content" "$got" || true; } | head -5 >&2; fi
}

# The oldest system each native library starts on, read from its own headers.
dotnet build tools/MinimumOs -c Release -o "$work/minimum-os" -nologo -v quiet >/dev/null
minimum_os() { dotnet "$work/minimum-os/MinimumOs.dll" "$@"; }

# floors TARGET KIND LIMIT FILE...: every FILE's KIND (macos, windows, glibc) version is at most LIMIT;
# the highest one found is left in $highest.
floors() {
  local target=$1 kind=$2 limit=$3; shift 3
  local lines file floor v
  if ! lines=$(minimum_os "$@"); then fail "$target: a native library's minimum system could not be read:"; grep unknown <<<"$lines" >&2 || true; fi
  highest=$(grep -o "$kind [0-9.]*" <<<"$lines" | awk '{print $2}' | sort -V | tail -1)
  while IFS=$'\t' read -r file floor; do
    for v in $(grep -o "$kind [0-9.]*" <<<"$floor" | awk '{print $2}'); do
      [ "$(printf '%s\n%s\n' "$v" "$limit" | sort -V | tail -1)" = "$limit" ] || fail "$target: $(basename "$file") needs $kind $v, newer than the $limit promised"
    done
  done <<<"$lines"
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

play="$work/player" # where the Linux build ran; the Windows build's lines are compared with its files

# --- linux-x64: runs from a temporary folder, without the SDK ---
target=linux-x64
archive="$dir/Lanekeep-$version-$target.tar.gz"
if [ ! -f "$archive" ]; then fail "$target: no $(basename "$archive")"; else
  game="$(unpack "$archive")/Lanekeep-$version-$target"
  has_content "$game" "$target"
  natives "$game" "$target" 'ELF 64-bit.*x86-64' Lanekeep libraylib.so libSkiaSharp.so libHarfBuzzSharp.so libe_sqlite3.so
  # Compiled ahead of time: the program is the whole game, and no runtime or JIT ships beside it.
  runtime_files=$(cd "$game" && ls libcoreclr.so libclrjit.so libhostfxr.so ./*.dll 2>/dev/null || true)
  [ -z "$runtime_files" ] && pass "$target: native program, no .NET runtime beside it" \
    || fail "$target: a .NET runtime or assemblies ship beside the native program: $(echo $runtime_files | cut -c1-80)"
  [ -f "$game/lanekeep.png" ] && pass "$target: icon" || fail "$target: lanekeep.png is missing"
  glibc_promised=$(grep -o 'glibc 2\.[0-9]* or later' README.md | head -1 | awk '{print $2}')
  if [ -z "$glibc_promised" ]; then fail "$target: the README names no 'glibc 2.N or later'"
  else
    floors "$target" glibc "$glibc_promised" "$game/Lanekeep" "$game"/*.so
    [ "$highest" = "$glibc_promised" ] && pass "$target: the native libraries need glibc $highest, as the README says" \
      || fail "$target: the newest glibc a library needs is $highest, the README says $glibc_promised"
  fi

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
  mkdir -p "$play/home" "$play/data" "$play/cache"
  cat > "$work/play.sh" <<EOF
set -eu
export HOME="$play/home" XDG_DATA_HOME="$play/data" XDG_CACHE_HOME="$play/cache" LANG=C.UTF-8
cd "$play"
if command -v dotnet >/dev/null 2>&1 && dotnet --info >/dev/null 2>&1; then echo "the SDK is still reachable" >&2; exit 3; fi
"$game/Lanekeep" --version > version.txt
"$game/Lanekeep" sim --level 1 --seed 1 > sim.json
"$game/Lanekeep" sim --tutorial --seed 1 > tutorial.json
xvfb-run -a -s "-screen 0 1280x720x24" "$game/Lanekeep" screenshot --scene Level1 --frames 30 --out shot.png
# A new player's first start: the window opens on the training battle and is still running when stopped.
rc=0; timeout 15 xvfb-run -a -s "-screen 0 1280x720x24" "$game/Lanekeep" > first-start.txt 2>&1 || rc=\$?
echo "\$rc" > first-start.rc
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
    grep -q '"finished":true' "$play/tutorial.json" && pass "$target: sim --tutorial --seed 1: $(cut -c1-60 "$play/tutorial.json")…" \
      || fail "$target: sim --tutorial printed $(cat "$play/tutorial.json")"
    grep -qx "Lanekeep $version" "$play/version.txt" && pass "$target: --version says $version" || fail "$target: --version printed $(cat "$play/version.txt")"
    if [ -s "$play/shot.png" ] && [ "$(head -c 8 "$play/shot.png" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ]; then
      pass "$target: 30-frame screenshot ($(stat -c %s "$play/shot.png") bytes)"
    else fail "$target: no screenshot PNG"; fi
    llog="$play/data/Lanekeep/lanekeep.log"
    if [ "$(cat "$play/first-start.rc")" = 124 ] && grep -q '^Window ' "$llog" 2>/dev/null && [ -f "$play/data/Lanekeep/preferences.db" ]; then
      pass "$target: a new player's first start: window open, saves in \$XDG_DATA_HOME/Lanekeep, still running after 15 s"
    else fail "$target: first start (exit $(cat "$play/first-start.rc"); log: $(tail -2 "$llog" 2>/dev/null | tr '\n' ' ')): $(tail -3 "$play/first-start.txt")"; fi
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
  natives "$game" "$target" 'PE32\+ executable \(console\) x86-64' Lanekeep-cli.exe
  if command -v wrestool >/dev/null 2>&1; then
    wrestool -l "$game/Lanekeep.exe" | grep -q 'type=group_icon' && pass "$target: Lanekeep.exe carries an icon" || fail "$target: Lanekeep.exe has no icon"
  else echo "note: wrestool (icoutils) not installed; the exe's icon not checked"; fi
  before=$failures
  floors "$target" windows 10.0 "$game"/*.exe "$game"/*.dll
  [ "$failures" -eq "$before" ] && pass "$target: every program and library starts on Windows 10 (the newest asks for Windows NT $highest)"

  if ! command -v wine >/dev/null 2>&1; then
    fail "$target: wine is not installed (apt-get install -y wine wine64); the Windows build was not run"
  else
    # A prefix of its own, made without a display so that no installer asks for Wine's Mono or Gecko (the
    # game brings its own runtime and needs no browser). mscoree stays: Wine's loader goes through it for
    # the runtime's IL-only assemblies.
    export WINEPREFIX="$work/wine" WINEDEBUG=-all WINEDLLOVERRIDES="mshtml="
    started=$SECONDS
    env -u DISPLAY wineboot --init >/dev/null 2>&1 || true
    wineserver -w || true
    echo "wineboot: $((SECONDS - started)) s ($(wine --version))"
    wplay="$work/wine-player"
    mkdir -p "$wplay"
    # wine: prints a command's standard output with Windows' line ends taken off; its exit code is the program's.
    wine_run() { (cd "$wplay" && wine "$@" 2>>"$wplay/stderr.txt" | tr -d '\r'); }
    for run in "version.txt:--version" "sim.json:sim --level 1 --seed 1" "tutorial.json:sim --tutorial --seed 1"; do
      file=${run%%:*} args=${run#*:}
      started=$SECONDS
      set +e
      # shellcheck disable=SC2086 # the arguments are words
      wine_run "$game/Lanekeep-cli.exe" $args > "$wplay/$file"
      rc=${PIPESTATUS[0]}
      set -e
      if [ "$rc" -ne 0 ]; then fail "$target: Lanekeep-cli.exe $args exited $rc under Wine: $(tail -3 "$wplay/stderr.txt")"
      elif [ -s "$play/$file" ] && cmp -s "$play/$file" "$wplay/$file"; then
        pass "$target: Lanekeep-cli.exe $args under Wine prints the Linux build's lines ($((SECONDS - started)) s): $(head -c 60 "$wplay/$file")…"
      else
        fail "$target: Lanekeep-cli.exe $args under Wine differs from the Linux build:"
        { diff "$play/$file" "$wplay/$file" || true; } | head -6 >&2
      fi
    done
    set +e
    wine_run "$game/Lanekeep-cli.exe" sim --level 99 > /dev/null; rc=${PIPESTATUS[0]}
    set -e
    [ "$rc" -eq 2 ] && pass "$target: a refused command brings its exit code 2 back through Lanekeep-cli.exe" || fail "$target: Lanekeep-cli.exe sim --level 99 exited $rc, not 2"
    [ "$(wine_run "$game/Lanekeep.exe" --version)" = "Lanekeep $version" ] && pass "$target: Lanekeep.exe --version under Wine" || fail "$target: Lanekeep.exe --version under Wine"
    # Wine's desktop process keeps the display of the program that started it: each run with a window
    # of its own (its own xvfb display) starts after the previous Wine session has ended.
    wineserver -w || true
    if (cd "$wplay" && xvfb-run -a -s "-screen 0 1280x720x24" wine "$game/Lanekeep.exe" screenshot --scene Level1 --frames 30 --out shot.png >/dev/null 2>>"$wplay/stderr.txt") \
      && [ "$(head -c 8 "$wplay/shot.png" | od -An -tx1 | tr -d ' \n')" = 89504e470d0a1a0a ]; then
      pass "$target: 30-frame screenshot under Wine ($(stat -c %s "$wplay/shot.png") bytes)"
    else fail "$target: no screenshot PNG under Wine: $(tail -3 "$wplay/stderr.txt")"; fi
    # A new player's first start: the saves, the settings and the cloud profile are made, the training
    # battle opens in the window; the game must still be running when it is stopped 20 s later.
    wineserver -w || true
    set +e
    (cd "$wplay" && timeout 20 xvfb-run -a -s "-screen 0 1280x720x24" wine "$game/Lanekeep.exe" >/dev/null 2>>"$wplay/stderr.txt"); rc=$?
    set -e
    wineserver -k 2>/dev/null || true
    wlog=$(find "$WINEPREFIX/drive_c/users" -path '*/AppData/Local/Lanekeep/lanekeep.log' | head -1)
    if [ "$rc" -eq 124 ] && [ -n "$wlog" ] && grep -q '^Window ' "$wlog" && [ -f "$(dirname "$wlog")/preferences.db" ] && ! grep -q 'Fatal error' "$wplay/stderr.txt"; then
      pass "$target: a new player's first start under Wine: window open, saves in %LOCALAPPDATA%\\Lanekeep, still running after 20 s"
    else fail "$target: first start under Wine (exit $rc; log: $(tail -2 "${wlog:-/dev/null}" | tr '\n' ' ')): $(tail -3 "$wplay/stderr.txt")"; fi
    wineserver -k 2>/dev/null || true
    unset WINEPREFIX WINEDEBUG WINEDLLOVERRIDES
  fi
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
  promised=$(grep -A1 LSMinimumSystemVersion "$plist" | sed -n 's/.*<string>\(.*\)<\/string>.*/\1/p')
  floors "$target" macos "${promised:-0}" "$contents/MacOS/Lanekeep" "$contents/MacOS"/*.dylib
  if [ -z "$promised" ]; then fail "$target: Info.plist has no LSMinimumSystemVersion"
  elif [ "$highest" != "$promised" ]; then fail "$target: the newest macOS a library needs is $highest, Info.plist promises $promised"
  else pass "$target: Info.plist's minimum macOS $promised is the newest any library needs"; fi
  readme_macos=$(grep -o "macOS [0-9]* or later, $( [ "$arch" = arm64 ] && echo 'Apple silicon' || echo Intel)" README.md | awk '{print $2}')
  [ "$readme_macos" = "${promised%%.*}" ] && pass "$target: the README says macOS $readme_macos or later" || fail "$target: the README says macOS '${readme_macos}' or later, Info.plist $promised"
  icns="$contents/Resources/lanekeep.icns"
  if [ -f "$icns" ] && [ "$(head -c 4 "$icns")" = icns ] && [ "$(od -An -tu4 --endian=big -j4 -N4 "$icns" | tr -d ' ')" = "$(stat -c %s "$icns")" ]; then
    pass "$target: lanekeep.icns"
  else fail "$target: lanekeep.icns is missing or malformed"; fi
done

echo "Not run here: the macOS builds themselves (no such machine); only their contents were checked. The Windows build ran under Wine, not on Windows."
if [ $failures -gt 0 ]; then echo "check-release: $failures failed" >&2; exit 1; fi
echo "check-release: all passed"
