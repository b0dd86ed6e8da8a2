#!/usr/bin/env bash
# Writes the man page tessaro(6) from the app's --help text on standard input:
#
#   tessaro --help | packaging/manpage.sh VERSION DATE > tessaro.6
#
# The help's first paragraph after the usage line is the description, each option line of its
# "Options:" table (with the lines under it) one entry, and its closing paragraphs the controls.
set -euo pipefail
version=${1:?version}
day=${2:?date}
awk -v version="$version" -v day="$day" '
  # Text for roff: backslashes doubled, every minus sign a minus, no line opening with a control character.
  function esc(s) {
    gsub(/\\/, "\\\\", s)
    gsub(/-/, "\\-", s)
    if (s ~ /^[.'"'"']/) s = "\\&" s
    return s
  }
  function flush() {
    if (name != "") {
      print ".TP"
      n = split(name, w, " ")
      line = "\\fB" esc(w[1]) "\\fR"
      for (i = 2; i <= n; i++) line = line " \\fI" esc(w[i]) "\\fR"
      print line
      print esc(text)
    }
    name = ""; text = ""
  }
  BEGIN {
    print ".TH TESSARO 6 \"" day "\" \"Tessaro " version "\" \"Games Manual\""
    part = "usage"
  }
  part == "usage" && /^Usage:/ { next }
  part == "usage" && NF > 0 {
    summary = $0
    sub(/\.$/, "", summary)
    print ".SH NAME"
    print "tessaro \\- " esc(tolower(substr(summary, 1, 1)) substr(summary, 2))
    print ".SH SYNOPSIS"
    print ".B tessaro"
    print "[\\fIoptions\\fR]"
    print ".SH DESCRIPTION"
    print esc($0)
    part = "description"
    next
  }
  part == "description" && /^Options:/ { print ".SH OPTIONS"; part = "options"; next }
  part == "description" && NF > 0 { print esc($0); next }
  part == "options" && /^  --/ {
    flush()
    line = substr($0, 3)
    split(line, halves, /   +/)
    name = halves[1]
    text = substr(line, index(line, halves[2]))
    if (halves[2] == "") text = ""
    next
  }
  part == "options" && /^      / && name != "" { t = $0; sub(/^ +/, "", t); text = text " " t; next }
  part == "options" && NF == 0 { flush(); next }
  part == "options" { flush(); print ".SH CONTROLS"; part = "controls" }
  part == "controls" && NF == 0 { print ".PP"; next }
  part == "controls" {
    t = $0
    if (sub(/^Controls: */, "", t)) t = toupper(substr(t, 1, 1)) substr(t, 2)
    print esc(t)
    next
  }
  END {
    flush()
    print ".SH FILES"
    print ".TP"
    print ".I ~/.local/share/tessaro/preferences.json"
    print "coins, purchases and choices (the data folder: see \\fB\\-\\-data\\-dir\\fR)"
    print ".TP"
    print ".I ~/.cache/tessaro"
    print "the rendered instrument banks (under \\fB$XDG_CACHE_HOME\\fR where it is set)"
    print ".TP"
    print ".I ~/Music/Tessaro"
    print "takes, as standard MIDI files (in the music folder of \\fBxdg\\-user\\-dirs\\fR where it is set)"
    print ".TP"
    print ".I /usr/share/doc/tessaro/README.md.gz"
    print "the full guide: the sound, MIDI keyboards, takes and where data is kept"
  }
'
