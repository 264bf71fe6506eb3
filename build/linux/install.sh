#!/bin/sh
# Installs FuseParty for you: into ~/.local, or under --prefix DIR. Every file and folder it makes
# is listed in lib/fuseparty/installed-files.txt, which uninstall.sh follows to remove exactly
# those again. Run it from the unpacked release folder.
set -eu

app=com.fuseparty.game
here=$(cd "$(dirname "$0")" && pwd)

usage() { echo "usage: ./install.sh [--prefix DIR]   (without --prefix: ~/.local)"; }
prefix=
while [ $# -gt 0 ]; do
    case $1 in
        --prefix)
            [ $# -ge 2 ] && [ -n "$2" ] || { echo "install.sh: --prefix needs a folder" >&2; usage >&2; exit 2; }
            case $2 in -*) echo "install.sh: --prefix needs a folder, and '$2' reads as an option (a folder of that name: --prefix ./$2)" >&2; exit 2 ;; esac
            prefix=$2
            shift 2
            ;;
        -h|--help) usage; exit 0 ;;
        *) echo "install.sh: unknown option '$1'" >&2; usage >&2; exit 2 ;;
    esac
done
if [ -z "$prefix" ]; then
    if [ "$(id -u)" -eq 0 ]; then
        echo "install.sh: running as root, it needs --prefix DIR (for every user of this machine: --prefix /usr/local); without one it would install into root's own home" >&2
        exit 2
    fi
    if [ -z "${HOME:-}" ]; then
        echo "install.sh: HOME is not set, so there is no ~/.local to install into: set HOME, or give --prefix DIR" >&2
        exit 2
    fi
    prefix=$HOME/.local
fi
case $prefix in
    *'
'*) echo "install.sh: the folder name holds a line break" >&2; exit 2 ;;
esac
[ -x "$here/FuseParty" ] || { echo "install.sh: run it from the unpacked release folder (no FuseParty beside it)" >&2; exit 1; }

mkdir -p "$prefix"
prefix=$(cd "$prefix" && pwd)
# Lists below are one path a line, used as they are.
IFS='
'
set -f
lib=$prefix/lib/fuseparty
manifest=$lib/installed-files.txt

# The files the game brings, as paths below the release folder: everything but the installer and
# the desktop files, which go to their own places.
files=$(cd "$here" && find . -type f ! -name install.sh ! -path './desktop/*' | sed 's|^\./||' | LC_ALL=C sort)
sizes=$(cd "$here/desktop/icons/hicolor" && ls)

# Nothing of someone else's is overwritten: uninstalling would take it away. What an earlier install
# listed is ours; the check comes before that install is removed, so a refusal leaves all as it was.
ours=$(mktemp)
trap 'rm -f "$ours"' EXIT
if [ -f "$manifest" ]; then
    sed -n 's/^[fl] //p' "$manifest" >"$ours"
fi
clash=
check() {
    if { [ -e "$prefix/$1" ] || [ -L "$prefix/$1" ]; } && ! grep -qxF -e "$1" "$ours"; then clash="$clash
  $prefix/$1"; fi
}
for f in $files; do check "lib/fuseparty/$f"; done
check bin/fuseparty
check share/applications/$app.desktop
check share/metainfo/$app.metainfo.xml
for s in $sizes; do check "share/icons/hicolor/$s/apps/$app.png"; done
if [ -n "$clash" ]; then
    echo "install.sh: these files are there already and not from an install of FuseParty; move them away first (nothing was changed):$clash" >&2
    exit 1
fi

# An earlier install goes first, so an upgrade leaves no file of the old version behind.
if [ -f "$manifest" ]; then
    "$here/uninstall.sh" --prefix "$prefix" >/dev/null
fi

made=$(mktemp)
trap 'rm -f "$ours" "$made"' EXIT
# Makes a folder below the prefix, one level at a time, noting each level it made.
folder() {
    path=
    rest=$1
    while [ -n "$rest" ]; do
        part=${rest%%/*}
        if [ "$part" = "$rest" ]; then rest=; else rest=${rest#*/}; fi
        path=${path:+$path/}$part
        if [ ! -d "$prefix/$path" ]; then
            mkdir "$prefix/$path"
            echo "d $path" >>"$made"
        fi
    done
}
put() {
    folder "$(dirname "$2")"
    cp "$1" "$prefix/$2"
    chmod "$3" "$prefix/$2"
    echo "f $2" >>"$made"
}

for f in $files; do
    if [ -x "$here/$f" ]; then mode=755; else mode=644; fi
    put "$here/$f" "lib/fuseparty/$f" $mode
done
folder bin
ln -s ../lib/fuseparty/FuseParty "$prefix/bin/fuseparty"
echo "l bin/fuseparty" >>"$made"

# The entry starts the installed game by its full path, quoted and escaped as desktop entries want
# it, so a folder name with spaces or quotes still works.
program=$lib/FuseParty
quoted=$(printf '%s' "$program" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g' -e 's/%/%%/g')
plain=$(printf '%s' "$program" | sed -e 's/\\/\\\\/g')
entry=$(mktemp)
EXEC="\"$quoted\"" TRYEXEC="$plain" awk '
    /^Exec=/ { print "Exec=" ENVIRON["EXEC"]; next }
    /^TryExec=/ { print "TryExec=" ENVIRON["TRYEXEC"]; next }
    { print }' "$here/desktop/$app.desktop" >"$entry"
put "$entry" "share/applications/$app.desktop" 644
rm -f "$entry"
put "$here/desktop/$app.metainfo.xml" "share/metainfo/$app.metainfo.xml" 644
for s in $sizes; do
    put "$here/desktop/icons/hicolor/$s/apps/$app.png" "share/icons/hicolor/$s/apps/$app.png" 644
done
# A theme that already has an icon cache would hide the new icon until the cache is rebuilt.
if [ -f "$prefix/share/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null; then
    gtk-update-icon-cache -q -t "$prefix/share/icons/hicolor" || true
fi

echo "f lib/fuseparty/installed-files.txt" >>"$made"
cp "$made" "$manifest"
chmod 644 "$manifest"

echo "FuseParty is installed under $prefix: start it from your applications menu, or run $prefix/bin/fuseparty."
if [ "$prefix" = "${HOME:-}/.local" ]; then
    echo "To remove it: $lib/uninstall.sh"
else
    echo "To remove it: $lib/uninstall.sh --prefix $prefix"
fi
