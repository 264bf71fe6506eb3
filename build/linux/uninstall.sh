#!/bin/sh
# Removes what install.sh put into ~/.local (or under --prefix DIR), following the list it kept in
# lib/fuseparty/installed-files.txt: the files it copied, then the folders it made, where they are
# empty. Your progress and settings (in ~/.local/share/fuseparty) stay.
set -eu

usage() { echo "usage: uninstall.sh [--prefix DIR]   (without --prefix: ~/.local)"; }
prefix=
while [ $# -gt 0 ]; do
    case $1 in
        --prefix)
            [ $# -ge 2 ] && [ -n "$2" ] || { echo "uninstall.sh: --prefix needs a folder" >&2; usage >&2; exit 2; }
            prefix=$2
            shift 2
            ;;
        -h|--help) usage; exit 0 ;;
        *) echo "uninstall.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
    esac
done
if [ -z "$prefix" ]; then
    if [ "$(id -u)" -eq 0 ]; then
        echo "uninstall.sh: running as root, it needs --prefix DIR, the folder FuseParty was installed under" >&2
        exit 2
    fi
    prefix=$HOME/.local
fi
manifest=$prefix/lib/fuseparty/installed-files.txt
if [ ! -f "$manifest" ]; then
    echo "uninstall.sh: FuseParty is not installed under $prefix (there is no $manifest)" >&2
    exit 1
fi
prefix=$(cd "$prefix" && pwd)

# The list is read whole first (it is among the files removed), and every line is checked before
# anything goes: a list edited by hand must not reach outside the prefix.
list=$(cat "$manifest")
while IFS= read -r line; do
    kind=${line%% *}
    path=${line#* }
    case $kind in f|l|d) ;; *) echo "uninstall.sh: $manifest: unreadable line '$line'; nothing was removed" >&2; exit 1 ;; esac
    case /$path/ in
        //*|*/../*|*/./*) echo "uninstall.sh: $manifest: '$path' is not a path inside $prefix; nothing was removed" >&2; exit 1 ;;
    esac
done <<LIST
$list
LIST

while IFS= read -r line; do
    case $line in
        "f "*|"l "*) rm -f "$prefix/${line#* }" ;;
    esac
done <<LIST
$list
LIST
# Folders deepest first, and only while empty: anything you put there yourself stays.
folders=$(printf '%s\n' "$list" | grep '^d ' | LC_ALL=C sort -r || true)
while IFS= read -r line; do
    [ -n "$line" ] && { rmdir "$prefix/${line#d }" 2>/dev/null || true; }
done <<LIST
$folders
LIST
echo "FuseParty is removed from $prefix."
