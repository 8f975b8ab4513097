"""Turns a mutation run's JSON report into one Markdown report per source folder.

    python3 build/mutation-report.py REPORT.json OUT_DIR COMMIT FOLDER ...

Each report gives the folder's score, each file's figures and every mutant that survived or that no
test covers, with its line, what was changed and into what. The score is the share of the mutants
the tests reached that failed a test: killed and timed out over killed, timed out, survived and not
covered (mutants that did not compile are left out, as the tool does).
"""

import json
import os
import sys

LIVE = ("Survived", "NoCoverage")
COUNTED = ("Killed", "Timeout", "Survived", "NoCoverage")


def relative(path, root):
    path = path.replace("\\", "/")
    marker = "/src/"
    if os.path.isabs(path) and marker in path:
        return "src/" + path.split(marker, 1)[1]
    if not os.path.isabs(path) and root:
        return os.path.relpath(os.path.join(root, path)).replace("\\", "/")
    return path


def original(source_lines, location):
    start, end = location["start"], location["end"]
    if start["line"] == end["line"]:
        text = source_lines[start["line"] - 1][start["column"] - 1 : end["column"] - 1]
    else:
        text = source_lines[start["line"] - 1][start["column"] - 1 :] + " …"
    return shorten(text)


def shorten(text, width=70):
    text = " ".join(text.split())
    return text if len(text) <= width else text[: width - 1] + "…"


def code(text):
    text = text.replace("|", "\\|")
    return "`` " + text + " ``" if "`" in text else "`" + text + "`"


def score(counts):
    reached = sum(counts.get(s, 0) for s in COUNTED)
    caught = counts.get("Killed", 0) + counts.get("Timeout", 0)
    return (100.0 * caught / reached) if reached else None


def figure(value):
    return "n/a" if value is None else f"{value:.1f} %"


def main():
    report_path, out_dir, commit, folders = sys.argv[1], sys.argv[2], sys.argv[3], sys.argv[4:]
    with open(report_path, encoding="utf-8") as f:
        report = json.load(f)
    root = report.get("projectRoot", "")
    files = {relative(path, root): data for path, data in report["files"].items()}
    os.makedirs(out_dir, exist_ok=True)

    for folder in folders:
        top_only = folder.endswith("/.")
        base = folder[:-2] if top_only else folder
        one_file = base.endswith(".cs")
        mine = sorted(
            path for path in files
            if (path == base if one_file else path.startswith(base + "/") and (not top_only or "/" not in path[len(base) + 1 :]))
        )
        prefix = len(os.path.dirname(base)) + 1 if one_file else len(base) + 1
        totals, rows, live = {}, [], []
        for path in mine:
            data = files[path]
            lines = data["source"].splitlines()
            counts = {}
            for mutant in data["mutants"]:
                status = mutant["status"]
                if status == "Ignored":
                    continue
                counts[status] = counts.get(status, 0) + 1
                if status in LIVE:
                    live.append((path, mutant["location"]["start"]["line"], status, mutant["mutatorName"],
                                 original(lines, mutant["location"]), shorten(mutant.get("replacement", ""))))
            if not counts:
                continue
            for status, n in counts.items():
                totals[status] = totals.get(status, 0) + n
            rows.append((path[prefix:], counts))

        name = base.replace("src/", "", 1).replace("/", "-") + ("-top" if top_only else "")
        out = [f"# Mutation report: {base}{' (its own files, not its subfolders)' if top_only else ''}", ""]
        out.append(f"Ran on commit {commit}. Written by `build/mutation`; regenerate it rather than edit it.")
        out.append("")
        out.append(f"**Score {figure(score(totals))}**: {totals.get('Killed', 0)} killed, {totals.get('Timeout', 0)} timed out, "
                   f"{totals.get('Survived', 0)} survived, {totals.get('NoCoverage', 0)} not covered by any test, "
                   f"{totals.get('CompileError', 0)} did not compile.")
        out.append("")
        out.append("| file | score | killed | timeout | survived | no coverage |")
        out.append("|---|---:|---:|---:|---:|---:|")
        for path, counts in rows:
            out.append(f"| {path} | {figure(score(counts))} | {counts.get('Killed', 0)} | {counts.get('Timeout', 0)} | "
                       f"{counts.get('Survived', 0)} | {counts.get('NoCoverage', 0)} |")
        out.append("")
        if live:
            out.append("## Mutants no test failed on")
            out.append("")
            out.append("| file:line | status | mutation | original | replacement |")
            out.append("|---|---|---|---|---|")
            for path, line, status, mutator, before, after in sorted(live):
                out.append(f"| {path[prefix:]}:{line} | {status} | {mutator} | {code(before)} | {code(after)} |")
            out.append("")
        with open(os.path.join(out_dir, name + ".md"), "w", encoding="utf-8") as f:
            f.write("\n".join(out))
        print(f"{base}: {figure(score(totals))} ({totals.get('Survived', 0)} survived, {totals.get('NoCoverage', 0)} not covered)")


if __name__ == "__main__":
    main()
