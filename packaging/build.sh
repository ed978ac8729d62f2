#!/usr/bin/env bash
# Builds the release of Zentopo that runs without the .NET SDK: a self-contained linux-x64
# program (with the native graphics library), the icon at every theme size and the AppStream
# metadata, laid out as they go under an install prefix:
#   OUT/lib/zentopo/                        the program (OUT/lib/zentopo/zentopo starts it)
#   OUT/share/icons/hicolor/NxN/apps/       the icon
#   OUT/share/metainfo/                     the AppStream metadata
# install.sh installs from such a folder. Needs the .NET SDK.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
root="$(cd "$here/.." && pwd)"
# shellcheck source=common.sh
. "$here/common.sh"

usage() {
  cat <<EOF
usage: packaging/build.sh [--output DIR]

  --output DIR   where to put the build (default: out/release in the checkout). An existing
                 DIR is replaced only when it holds an earlier build.
EOF
}

out="$root/out/release"
while [ $# -gt 0 ]; do
  case "$1" in
    --output) [ $# -ge 2 ] || die "--output needs a folder"; out="$2"; shift 2 ;;
    --output=*) out="${1#--output=}"; shift ;;
    -h | --help) usage; exit 0 ;;
    *) usage >&2; exit 2 ;;
  esac
done
out="$(absolute_dir "$out")"

# Marks a folder as ours, so a later build may replace it without deleting anything else.
marker=".zentopo-release"
if [ -e "$out" ]; then
  if [ -f "$out/$marker" ]; then
    rm -rf -- "$out"
  elif [ -d "$out" ] && [ -z "$(ls -A -- "$out")" ]; then
    rmdir -- "$out"
  else
    die "'$out' exists and is not an earlier build; pick another --output"
  fi
fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
desktop_project="$root/src/Zentopo.Desktop/Zentopo.Desktop.csproj"
# The release compiles into folders of its own, so it never changes the development build's
# outputs (nor their restore state) under the projects' bin and obj folders.
artifacts="$root/out/release-artifacts"

# The release's version and date come from the build properties, the one place they are kept.
version="$(dotnet msbuild "$desktop_project" -nologo -getProperty:Version)"
release_date="$(dotnet msbuild "$desktop_project" -nologo -getProperty:ReleaseDate)"
[[ "$version" =~ ^[0-9]+(\.[0-9]+)*([-+][0-9A-Za-z.-]+)?$ ]] || die "unexpected version '$version'"
[[ "$release_date" =~ ^[0-9]{4}-[0-9]{2}-[0-9]{2}$ ]] || die "unexpected release date '$release_date'"

mkdir -p -- "$out"
touch -- "$out/$marker"
echo "zentopo: building release $version into $out" >&2

dotnet publish "$desktop_project" -c Release -r linux-x64 --self-contained --artifacts-path "$artifacts" \
  -p:PublishDocumentationFile=false -p:PublishReferencesDocumentationFiles=false \
  -nologo -v q -clp:NoSummary -o "$out/$app_dir_rel" >&2
[ -x "$out/$app_dir_rel/zentopo" ] || die "the publish left no program in $out/$app_dir_rel"
[ -e "$out/$app_dir_rel/libraylib.so" ] || die "the publish left out the native graphics library"

dotnet run --project "$root/packaging/Zentopo.IconExport/Zentopo.IconExport.csproj" -c Release --artifacts-path "$artifacts" -v q -- \
  "$out/share/icons/hicolor" "$app_id" >/dev/null

mkdir -p -- "$out/share/metainfo"
sed -e "s/@VERSION@/$version/g" -e "s/@RELEASE_DATE@/$release_date/g" \
  "$here/$app_id.metainfo.xml.in" >"$out/share/metainfo/$app_id.metainfo.xml"

# The installer and its template travel with the build, so it installs without the checkout.
mkdir -p -- "$out/packaging"
cp -- "$here/common.sh" "$here/install.sh" "$here/uninstall.sh" "$here/$app_id.desktop.in" "$out/packaging/"
printf '%s\n' "$version" >"$out/version"
echo "zentopo: built $out" >&2
