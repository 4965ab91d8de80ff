# Sourced by ./test: what building and installing the packages needs beside the .NET SDK: dpkg-deb (dpkg) and xz to
# build them, python3 to draw the icon and write the zip, useradd (passwd) and setpriv (util-linux) for the
# installed servers' users.

declare_packages() {
  need_package dpkg
  need_package xz-utils
  need_package python3
  need_package passwd
  need_package util-linux
}
