#!/usr/bin/env bash
# Counts how the game's parts reach each other, over the C# sources under src/ (generated code excluded):
#   settable statics  - static fields that are neither const nor readonly, and static properties with a setter
#   hook delegates    - those of them whose type is an Action, a Func or a named delegate, in *Hooks*/*Seams* files
#   module initializers - [ModuleInitializer] methods
#   singletons        - types with a static Instance of their own or from a singleton menu/scene base
# Run from anywhere: tools/wiring-counts.sh [folder]
set -euo pipefail
root="${1:-$(cd "$(dirname "$0")/.." && pwd)/src}"
files() { find "$root" -name '*.cs' -not -path '*/obj/*' -not -path '*/bin/*' "$@"; }
mods='(?:(?:public|internal|private|protected|new|volatile|unsafe)\s+)*'
field="^\s*${mods}static\s+${mods}(?!readonly\b|const\b|class\b|void\b|extern\b|async\b|partial\b|implicit\b|explicit\b|operator\b|event\b)[\w<>\[\],\.\?\(\) ]+?\s+\w+\s*(?:=(?!>).*)?;\s*(?://.*)?$"
prop="^\s*${mods}static\s+${mods}(?!readonly\b|const\b|class\b|event\b)[\w<>\[\],\.\?\(\) ]+?\s+\w+\s*\{\s*(?:(?:public|internal|private|protected)\s+)?get;\s*(?:(?:public|internal|private|protected)\s+)?set;"
count() { { files -print0 | xargs -0 grep -hP "$1" 2>/dev/null || true; } | wc -l; }
settable=$(( $(count "$field") + $(count "$prop") ))
hookfiles=$(files \( -name '*Hooks*.cs' -o -name '*Seams*.cs' \) -print0 | xargs -0 -r cat)
delegates=$(printf '%s\n' "$hookfiles" | grep -cP "^\s*${mods}static\s+${mods}(?:Action|Func|[A-Z]\w*(?:Handler|Callback|Delegate))\b(?:<[^;{]*>)?\??\s+\w+\s*(?:=(?!>)[^;]*)?(?:;|\{\s*get;)" || true)
inits=$(count 'ModuleInitializer\]')
own=$(count "^\s*${mods}static\s+${mods}(?!T\b)[\w<>\.\?]+\s+[Ii]nstance\b")
inherited=$(count "class\s+\w+\s*:\s*(?:MenuBaseSingleton|SceneBaseSingleton|SubMenuBase)<")
singletons=$(( own + inherited ))
printf 'settable statics     %5d\nhook delegates       %5d\nmodule initializers  %5d\nsingletons           %5d\n' \
  "$settable" "$delegates" "$inits" "$singletons"
