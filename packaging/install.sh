#!/usr/bin/env bash
# Installs Zentopo for one user: the program under PREFIX/lib/zentopo, the command
# PREFIX/bin/zentopo, a menu entry, the icon and the AppStream metadata under PREFIX/share.
# Nothing outside PREFIX is written. Installing again replaces the earlier install; uninstall.sh
# removes it. The program keeps its settings and logs in the usual per-user folders
# ($XDG_DATA_HOME/zentopo, $XDG_CONFIG_HOME/zentopo), never under PREFIX.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
# shellcheck source=common.sh
. "$here/common.sh"

usage() {
  cat <<EOF
usage: install.sh [--prefix DIR] [--build DIR]

  --prefix DIR   install under DIR (default: ~/.local)
  --build DIR    install the release built into DIR by packaging/build.sh (default: the build
                 this script came with, else a fresh build into out/release of the checkout)
EOF
}

prefix="${HOME:?HOME is not set}/.local"
build=""
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) [ $# -ge 2 ] || die "--prefix needs a folder"; prefix="$2"; shift 2 ;;
    --prefix=*) prefix="${1#--prefix=}"; shift ;;
    --build) [ $# -ge 2 ] || die "--build needs a folder"; build="$2"; shift 2 ;;
    --build=*) build="${1#--build=}"; shift ;;
    -h | --help) usage; exit 0 ;;
    *) usage >&2; exit 2 ;;
  esac
done
prefix="$(absolute_dir "$prefix")"
# The release is built for linux-x64; elsewhere it would install and then not start.
[ "$(uname -s)" = Linux ] && [ "$(uname -m)" = x86_64 ] || die "this release runs on x86_64 Linux only, not on $(uname -sm)"

if [ -n "$build" ]; then
  build="$(absolute_dir "$build")"
elif [ -f "$here/../.zentopo-release" ]; then
  build="$(cd "$here/.." && pwd)"
else
  build="$(cd "$here/.." && pwd)/out/release"
  "$here/build.sh" --output "$build"
fi
[ -f "$build/.zentopo-release" ] && [ -x "$build/$app_dir_rel/zentopo" ] && [ -f "$build/version" ] \
  || die "'$build' is not a release built by packaging/build.sh"
version="$(cat "$build/version")"

app_dir="$prefix/$app_dir_rel"
manifest="$app_dir/$manifest_name"
desktop_rel="share/applications/$app_id.desktop"
metainfo_rel="share/metainfo/$app_id.metainfo.xml"
icon_rels=()
while IFS= read -r icon; do icon_rels+=("${icon#"$build"/}"); done < <(find "$build/share/icons" -type f -name "$app_id.png" | sort)
[ ${#icon_rels[@]} -gt 0 ] || die "the build in '$build' has no icons"

# An earlier install of ours is replaced; anything else in the way is left alone and stops us.
replaced=""
if [ -f "$manifest" ]; then
  remove_manifest_entries "$prefix" "$manifest" || die "could not remove the earlier install in $prefix"
  replaced=" (the earlier install was removed first; run install.sh again once the problem is fixed)"
fi
for rel in "$app_dir_rel" bin/zentopo "$desktop_rel" "$metainfo_rel" "${icon_rels[@]}"; do
  if [ -e "$prefix/$rel" ] || [ -L "$prefix/$rel" ]; then
    die "'$prefix/$rel' is in the way and was not installed by this script; move it away first"
  fi
done

# What this install creates, in order; on a failure half-way it is removed again.
record="$(mktemp)"
finished=0
cleanup() {
  if [ $finished -eq 0 ]; then
    remove_manifest_entries "$prefix" "$record" >/dev/null 2>&1 || true
    echo "zentopo: the install failed; what it had put into $prefix was removed$replaced" >&2
  fi
  rm -f -- "$record"
}
trap cleanup EXIT

mkdir -p -- "$prefix"
# Creates a folder and its missing parents inside the prefix, recording each one it made.
make_dir() {
  local rel="$1" part="" piece
  local IFS=/
  for piece in $rel; do
    part="${part:+$part/}$piece"
    if [ ! -d "$prefix/$part" ]; then
      echo "dir $part" >>"$record"
      mkdir -- "$prefix/$part"
    fi
  done
}
put_file() { # SOURCE REL [MODE]
  make_dir "$(dirname "$2")"
  echo "file $2" >>"$record"
  install -m "${3:-644}" -- "$1" "$prefix/$2"
}

# The program, with the uninstaller beside it (it works without the checkout).
make_dir "$(dirname "$app_dir_rel")"
echo "tree $app_dir_rel" >>"$record"
cp -R -- "$build/$app_dir_rel" "$app_dir"
install -m 755 -- "$here/uninstall.sh" "$app_dir/uninstall.sh"
install -m 644 -- "$here/common.sh" "$app_dir/common.sh"

# The command: a relative link, so the prefix can be moved as a whole.
make_dir bin
echo "file bin/zentopo" >>"$record"
ln -s -- "../$app_dir_rel/zentopo" "$prefix/bin/zentopo"

for rel in "${icon_rels[@]}"; do put_file "$build/$rel" "$rel"; done
put_file "$build/$metainfo_rel" "$metainfo_rel"

# The menu entry starts the installed program by its full path (the prefix's bin folder need not
# be on PATH). Desktop-entry quoting: a path with spaces or special characters is put in double
# quotes with ", `, $ and \ escaped; % is doubled; then the value's own backslashes are doubled.
exec_path="$prefix/bin/zentopo"
if [[ "$exec_path" =~ ^[A-Za-z0-9_./+,:@=-]+$ ]]; then
  exec_value="$exec_path"
else
  quoted="$exec_path"
  quoted="${quoted//\\/\\\\}"
  quoted="${quoted//\"/\\\"}"
  quoted="${quoted//\`/\\\`}"
  quoted="${quoted//\$/\\\$}"
  exec_value="\"$quoted\""
fi
exec_value="${exec_value//%/%%}"
exec_value="${exec_value//\\/\\\\}"
tryexec_value="${exec_path//\\/\\\\}"
desktop_tmp="$(mktemp)"
while IFS= read -r line || [ -n "$line" ]; do
  line="${line//@EXEC@/"$exec_value"}"
  line="${line//@TRYEXEC@/"$tryexec_value"}"
  printf '%s\n' "$line"
done <"$here/$app_id.desktop.in" >"$desktop_tmp"
put_file "$desktop_tmp" "$desktop_rel"
rm -f -- "$desktop_tmp"

install -m 644 -- "$record" "$manifest"
finished=1
refresh_icon_cache "$prefix"

echo "Installed Zentopo $version into $prefix"
case ":${PATH:-}:" in
  *":$prefix/bin:"*) ;;
  *) echo "Note: $prefix/bin is not on PATH; the menu entry works, or start $prefix/bin/zentopo" ;;
esac
echo "To remove it: $app_dir/uninstall.sh"
