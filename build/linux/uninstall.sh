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
            case $2 in -*) echo "uninstall.sh: --prefix needs a folder, and '$2' reads as an option (a folder of that name: --prefix ./$2)" >&2; exit 2 ;; esac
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
    if [ -z "${HOME:-}" ]; then
        echo "uninstall.sh: HOME is not set, so there is no ~/.local to look in: set HOME, or give --prefix DIR, the folder FuseParty was installed under" >&2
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
# Where the prefix really is, links followed: no line may lead out of it.
real=$(cd -P "$prefix" && pwd -P)
cr=$(printf '\r')

# The list is read whole first (it is among the files removed), and every line is checked before
# anything goes: a list edited by hand must not reach outside the prefix, through a link included,
# nor leave the removal half-done.
list=$(cat "$manifest")
refuse() { echo "uninstall.sh: $manifest: $1; nothing was removed" >&2; exit 1; }
checked=
while IFS= read -r line; do
    case $line in *"$cr"*) refuse "the line '$(printf '%s' "$line" | tr -d '\r')' ends in a carriage return (was the list edited on another system?)" ;; esac
    kind=${line%% *}
    path=${line#* }
    case $kind in f|l|d) ;; *) refuse "unreadable line '$line'" ;; esac
    case /$path/ in
        //*|*/../*|*/./*) refuse "'$path' is not a path inside $prefix" ;;
    esac
    # The folder the line's file or folder is in, as it resolves: a link in the way may point anywhere.
    # One that is not there any more holds nothing to remove.
    dir=$(dirname "$prefix/$path")
    if [ "$dir" != "$checked" ] && [ -d "$dir" ]; then
        resolved=$(cd -P "$dir" && pwd -P)
        case $resolved/ in
            "$real"/*) ;;
            *) refuse "'$path' is in $resolved, outside $prefix (a link leads there)" ;;
        esac
        checked=$dir
    fi
    if [ "$kind" != d ] && [ -d "$prefix/$path" ] && [ ! -L "$prefix/$path" ]; then
        refuse "'$path' is a folder, and the list has it as a file"
    fi
done <<LIST
$list
LIST

left=
while IFS= read -r line; do
    case $line in
        "f "*|"l "*)
            file=$prefix/${line#* }
            rm -f "$file" 2>/dev/null || true
            if [ -e "$file" ] || [ -L "$file" ]; then
                left="$left
  $file"
            fi
            ;;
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
if [ -n "$left" ]; then
    echo "uninstall.sh: these files could not be removed (see their folders' permissions):$left" >&2
    exit 1
fi
echo "FuseParty is removed from $prefix."
