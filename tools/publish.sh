#!/usr/bin/env bash
# Builds the self-contained packages of the game: a tar.gz for Linux (x64) with a desktop entry,
# an icon and an installer script, and a zip for Windows (x64). The icon is drawn by the game itself
# (--write-icon), so no picture file lives in the repository.
#
#   tools/publish.sh [--version X.Y.Z] [--runtime linux-x64|win-x64]... [--out DIR]
#
# Defaults: the version in Directory.Build.props, both runtimes, the folder dist/.
set -euo pipefail
cd "$(dirname "$0")/.."

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' Directory.Build.props | head -1)
out=dist
runtimes=()
while [ $# -gt 0 ]; do
  case "$1" in
    --version) version=${2:?--version needs a value}; shift 2 ;;
    --runtime) runtimes+=("${2:?--runtime needs linux-x64 or win-x64}"); shift 2 ;;
    --out) out=${2:?--out needs a folder}; shift 2 ;;
    -h|--help) sed -n '2,9p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
    *) echo "publish.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
done
[ ${#runtimes[@]} -gt 0 ] || runtimes=(linux-x64 win-x64)
if ! [[ "$version" =~ ^[0-9]+\.[0-9]+\.[0-9]+([.-][0-9A-Za-z.-]+)?$ ]]; then
  echo "publish.sh: '$version' is not a version like 1.2.3" >&2; exit 2
fi
for rid in "${runtimes[@]}"; do
  case "$rid" in linux-x64|win-x64) ;; *) echo "publish.sh: runtime '$rid' is not linux-x64 or win-x64" >&2; exit 2 ;; esac
done

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
mkdir -p "$out"
out=$(cd "$out" && pwd)
work="$out/.work"
rm -rf "$work"
mkdir -p "$work"

# The icon first, drawn by a build for this machine, so the Windows build can embed it.
echo "Drawing the icon"
dotnet build -c Release src/MechMorph -v quiet -nologo -p:Version="$version" >/dev/null || { echo "publish.sh: the build failed" >&2; exit 1; }
dotnet src/MechMorph/bin/Release/net10.0/MechMorph.dll --write-icon "$work/mechmorph.png"
dotnet src/MechMorph/bin/Release/net10.0/MechMorph.dll --write-icon "$work/mechmorph.ico"

publish() { # RID DIR [extra properties]
  local rid=$1 dir=$2; shift 2
  echo "Publishing $rid into $dir"
  dotnet publish src/MechMorph -c Release -r "$rid" --self-contained true -nologo -v quiet \
    -p:Version="$version" -p:DebugType=none -p:GenerateDocumentationFile=false "$@" -o "$dir" >/dev/null
}

for rid in "${runtimes[@]}"; do
  name="mechmorph-$version-$rid"
  dir="$work/$name"
  if [ "$rid" = win-x64 ]; then
    publish "$rid" "$dir" -p:ApplicationIcon="$work/mechmorph.ico"
    cp "$work/mechmorph.ico" "$dir/"
    rm -f "$out/$name.zip"
    (cd "$work" && python3 -c 'import shutil, sys; shutil.make_archive(sys.argv[1], "zip", ".", sys.argv[2])' "$out/$name" "$name")
    echo "  $out/$name.zip"
  else
    publish "$rid" "$dir"
    cp "$work/mechmorph.png" "$dir/mechmorph.png"
    sed "s/@VERSION@/$version/" packaging/linux/mechmorph.desktop > "$dir/mechmorph.desktop"
    install -m 755 packaging/linux/install.sh "$dir/install.sh"
    chmod 755 "$dir/MechMorph"
    tar -C "$work" -czf "$out/$name.tar.gz" "$name"
    echo "  $out/$name.tar.gz"
  fi
done
rm -rf "$work"
