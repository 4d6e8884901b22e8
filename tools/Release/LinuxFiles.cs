namespace LittleDiner.Release;

/// <summary>The texts a Debian package and a Linux desktop want beside the program.</summary>
public static class LinuxFiles
{
    /// <summary>
    /// Shared by MetaInfo and Control, so the software centre and the package list show the same
    /// line. It has to stay a single line, because Control puts it on the Description line itself.
    /// </summary>
    public const string Summary = "A restaurant game for small children";

    /// <summary>
    /// The command serves as both program and icon name: "little-diner" finds the script in
    /// /usr/bin and little-diner.png in the hicolor folders.
    /// </summary>
    public static string Desktop(string command) => $"""
        [Desktop Entry]
        Type=Application
        Name=Little Diner
        GenericName=Restaurant game
        Comment=Cook, serve and collect coins in four little kitchens
        Exec={command}
        Icon={command}
        Terminal=false
        Categories=Game;KidsGame;
        Keywords=restaurant;cooking;children;kids;burger;pizza;donut;fish;

        """;

    /// <summary>
    /// The id must be the menu entry's file name without ".desktop", or the launchable tag points
    /// at nothing. Arguments go into the XML as they are, so they must already be valid there. The
    /// release date is the UTC day of the build.
    /// </summary>
    public static string MetaInfo(string id, string command, string version, string homepage) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <component type="desktop-application">
          <id>{id}</id>
          <metadata_license>CC0-1.0</metadata_license>
          <project_license>LicenseRef-proprietary</project_license>
          <name>Little Diner</name>
          <summary>{Summary}</summary>
          <developer_name>The Little Diner makers</developer_name>
          <description>
            <p>
              A child of four to seven runs one of four kitchens (burger, fish, donut and pizza),
              twenty levels each: customers come with orders in bubbles, the child cooks, tops and
              serves by tapping or clicking, collects coins, buys kitchen upgrades and new kitchens.
            </p>
            <p>
              Nothing needs reading. Progress is kept between games, and everything that leaves the
              game is behind a grown-ups' gate. The grown-ups' corner sets a relaxed or the classic
              pace and the music and effects volumes.
            </p>
          </description>
          <launchable type="desktop-id">{id}.desktop</launchable>
          <provides>
            <binary>{command}</binary>
          </provides>
          <url type="homepage">{homepage}</url>
          <categories>
            <category>Game</category>
            <category>KidsGame</category>
          </categories>
          <content_rating type="oars-1.1">
            <content_attribute id="money-advertising">mild</content_attribute>
          </content_rating>
          <releases>
            <release version="{version}" date="{DateTime.UtcNow:yyyy-MM-dd}"/>
          </releases>
        </component>

        """;

    /// <summary>
    /// Deb rounds installedKb up to whole KiB, so 2049 bytes give 3. The space that starts each
    /// longer description line marks it as a continuation and must stay.
    /// </summary>
    public static string Control(string package, string version, long installedKb, string homepage) => $"""
        Package: {package}
        Version: {version}
        Architecture: amd64
        Section: games
        Priority: optional
        Maintainer: The Little Diner makers <games@littlediner.example>
        Installed-Size: {installedKb}
        Depends: libc6, libstdc++6, libgcc-s1, zlib1g, libgl1, libx11-6, libxrandr2, libxinerama1, libxcursor1, libxi6
        Recommends: libasound2
        Homepage: {homepage}
        Description: {Summary}
         A child of four to seven runs one of four kitchens (burger, fish, donut and
         pizza), twenty levels each: the child cooks, tops and serves by tapping,
         collects coins and buys kitchen upgrades. Progress is kept between games.

        """;

    /// <summary>
    /// Order matters: a later Files paragraph overrides the general "*" one for the paths it
    /// matches. Those paths have no leading slash.
    /// </summary>
    public static string Copyright(string package) => $"""
        Format: https://www.debian.org/doc/packaging-manuals/copyright-format/1.0/
        Upstream-Name: Little Diner

        Files: *
        Copyright: The Little Diner makers
        License: proprietary
         All rights reserved.

        Files: opt/{package}/assets/art/emoji/*
        Copyright: see /opt/{package}/assets/art/LICENSE-fluentui-emoji.txt
        License: MIT
         The full licence text is in /opt/{package}/assets/art/LICENSE-fluentui-emoji.txt.

        Files: opt/{package}/assets/fonts/*
        Copyright: see /opt/{package}/assets/fonts/OFL.txt
        License: OFL-1.1
         The full licence text is in /opt/{package}/assets/fonts/OFL.txt.

        """;
}
