# shellcheck shell=bash disable=SC2034
# Shared by build.sh, install.sh and uninstall.sh (sourced, not run).

# The application id: names the desktop entry, the icon and the AppStream metadata.
app_id=org.zentopo.Zentopo
# Where the program lives under an install prefix, and the record of what an install put there.
app_dir_rel=lib/zentopo
manifest_name=install-manifest

die() {
  echo "zentopo: $*" >&2
  exit 1
}

# An absolute, newline-free form of a folder given on the command line (it need not exist yet).
absolute_dir() {
  local dir="$1"
  [ -n "$dir" ] || die "an empty folder name was given"
  case "$dir" in
    *$'\n'* | *$'\r'*) die "folder names with line breaks are not supported" ;;
  esac
  case "$dir" in
    /*) ;;
    *) dir="$PWD/$dir" ;;
  esac
  # Drop trailing slashes (but keep "/").
  while [ "${#dir}" -gt 1 ] && [ "${dir%/}" != "$dir" ]; do dir="${dir%/}"; done
  printf '%s\n' "$dir"
}

# A manifest entry names a path inside the prefix by our own file names only: no "..", no absolute
# paths, nothing a hand-edited or damaged manifest could use to reach outside the prefix.
is_safe_rel() {
  local rel="$1"
  [[ "$rel" =~ ^[A-Za-z0-9._+-]+(/[A-Za-z0-9._+-]+)*$ ]] || return 1
  case "/$rel/" in
    */../* | */./*) return 1 ;;
  esac
  return 0
}

# Removes what a manifest lists, newest first: files and links, the program's own folder as a
# whole, and folders the install created once they are empty. Entries that do not look like
# ours are left alone and reported. Returns 1 when something could not be removed.
remove_manifest_entries() {
  local prefix="$1" manifest="$2" status=0 kind rel path
  local -a lines
  mapfile -t lines <"$manifest"
  local i
  for ((i = ${#lines[@]} - 1; i >= 0; i--)); do
    kind="${lines[i]%% *}"
    rel="${lines[i]#* }"
    [ -n "${lines[i]}" ] || continue
    if ! is_safe_rel "$rel"; then
      echo "zentopo: skipping an unexpected entry in the install record: ${lines[i]}" >&2
      status=1
      continue
    fi
    path="$prefix/$rel"
    case "$kind" in
      file)
        if [ -e "$path" ] || [ -L "$path" ]; then rm -f -- "$path" || status=1; fi
        ;;
      tree)
        # Only the program's own folder is removed as a whole.
        if [ "$rel" != "$app_dir_rel" ]; then
          echo "zentopo: skipping an unexpected entry in the install record: ${lines[i]}" >&2
          status=1
        elif [ -d "$path" ] && [ ! -L "$path" ]; then
          rm -rf -- "$path" || status=1
        fi
        ;;
      dir)
        # A folder the install created goes only when nothing else has been put into it since.
        if [ -d "$path" ] && [ ! -L "$path" ]; then rmdir -- "$path" 2>/dev/null || true; fi
        ;;
      *)
        echo "zentopo: skipping an unexpected entry in the install record: ${lines[i]}" >&2
        status=1
        ;;
    esac
  done
  return $status
}

# Desktops that keep an icon cache in the prefix's theme folder see the change only when it is
# refreshed; where no cache exists there is nothing to refresh (and none is created).
refresh_icon_cache() {
  local theme="$1/share/icons/hicolor"
  if [ -f "$theme/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q -t -f "$theme" >/dev/null 2>&1 || true
  fi
}
