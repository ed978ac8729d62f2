#!/usr/bin/env bash
# Removes what install.sh put under a prefix, as its install record lists it: the program, the
# command, the menu entry, the icons, the AppStream metadata, and the folders the install made
# (when they are empty). The player's settings and logs in the per-user data folders are kept.
set -euo pipefail

main() {
  local here
  here="$(cd "$(dirname "$0")" && pwd)"
  # shellcheck source=common.sh
  . "$here/common.sh"

  # Started from an installed copy, the default is the prefix it was installed under.
  local prefix="${HOME:?HOME is not set}/.local"
  if [ -f "$here/$manifest_name" ] && [ "${here%/"$app_dir_rel"}" != "$here" ]; then
    prefix="${here%/"$app_dir_rel"}"
  fi
  while [ $# -gt 0 ]; do
    case "$1" in
      --prefix) [ $# -ge 2 ] || die "--prefix needs a folder"; prefix="$2"; shift 2 ;;
      --prefix=*) prefix="${1#--prefix=}"; shift ;;
      -h | --help)
        echo "usage: uninstall.sh [--prefix DIR]   (default: ~/.local, or the prefix this copy was installed under)"
        exit 0
        ;;
      *)
        echo "usage: uninstall.sh [--prefix DIR]" >&2
        exit 2
        ;;
    esac
  done
  prefix="$(absolute_dir "$prefix")"

  local manifest="$prefix/$app_dir_rel/$manifest_name"
  if [ ! -f "$manifest" ]; then
    echo "Zentopo is not installed under $prefix (no $manifest)"
    exit 0
  fi
  # The record lives inside the folder it removes: read it from a copy.
  local record
  record="$(mktemp)"
  cp -- "$manifest" "$record"
  local status=0
  remove_manifest_entries "$prefix" "$record" || status=$?
  rm -f -- "$record"
  refresh_icon_cache "$prefix"
  if [ $status -ne 0 ]; then
    echo "zentopo: some of the install under $prefix could not be removed (see above)" >&2
    exit 1
  fi
  echo "Removed Zentopo from $prefix"
}

# Run as one function: this file may be deleted while it runs (an installed copy removes itself).
main "$@"
exit
