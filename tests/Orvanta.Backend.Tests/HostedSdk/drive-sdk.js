// Drives the hosted service's own JavaScript client library against this server, unchanged but for
// the base address. Prints one JSON object with what the calls returned; exits 1 on the first error.
"use strict";
/**
 * The library is not installed beside this script; the NODE_PATH set by the caller lets require
 * find it.
 */
const { PlayFab, PlayFabClient } = require("playfab-sdk");

const base = process.env.ORVANTA_BASE; // e.g. https://127.0.0.1:5443
PlayFab.settings.titleId = "ORVANTA";
PlayFab.settings.productionUrl = base;
// The port is also set on its own, as a number, while URL.port is a string: "5443" becomes 5443.
PlayFab.settings.port = Number(new URL(base).port);

/**
 * Turns the library's callback style into a promise. Success yields only the data part of the
 * result; an error is rejected with the method's name in front, so the output tells which call
 * failed.
 */
function call(name, request) {
    return new Promise((resolve, reject) => {
        PlayFabClient[name](request, (error, result) => {
            if (error) {
                reject(new Error(`${name}: ${JSON.stringify(error)}`));
            } else {
                resolve(result.data);
            }
        });
    });
}

async function main() {
    // The last eight digits of the millisecond clock, for example 1712345678901 gives "45678901".
    // They keep names and addresses from clashing with accounts of a recent run; the value repeats
    // after about 28 hours.
    const suffix = String(Date.now() % 100000000);
    const out = {};
    const login = await call("LoginWithCustomID", {
        CustomId: "sdk-custom-" + suffix,
        CreateAccount: true,
        InfoRequestParameters: {
            GetPlayerProfile: true,
            ProfileConstraints: { ShowDisplayName: true, ShowLocations: true },
            GetTitleData: true,
            TitleDataKeys: ["Config"],
            GetPlayerStatistics: true,
            GetUserData: true,
            GetUserAccountInfo: true,
        },
    });
    out.newlyCreated = login.NewlyCreated;
    out.loginTitleData = login.InfoResultPayload.TitleData;
    // Tests whether the key is present at all, so a null or empty Locations would still count as
    // true.
    out.loginHasLocations = "Locations" in login.InfoResultPayload.PlayerProfile;
    out.loginUserDataVersion = login.InfoResultPayload.UserDataVersion;
    // Ids differ from run to run, so the comparison is made here and only its outcome is printed.
    out.loginAccountPlayFabId = login.InfoResultPayload.AccountInfo.PlayFabId === login.PlayFabId;

    await call("UpdateUserTitleDisplayName", { DisplayName: "Sdk " + suffix });
    await call("UpdatePlayerStatistics", { Statistics: [
        { StatisticName: "distance", Value: 1234 },
        { StatisticName: "distance_daily", Value: 1234 },
        { StatisticName: "gem", Value: 56 },
    ] });
    out.statistics = (await call("GetPlayerStatistics", { StatisticNames: ["distance", "gem"] })).Statistics
        .map(s => `${s.StatisticName}=${s.Value}`);

    const top = await call("GetLeaderboard", { StatisticName: "distance", StartPosition: 0, MaxResultsCount: 10,
        ProfileConstraints: { ShowDisplayName: true, ShowLocations: true } });
    const mine = top.Leaderboard.find(e => e.PlayFabId === login.PlayFabId);
    // If the player is not on the board this stays undefined, JSON.stringify drops the key, and
    // the test fails on looking up topEntry.
    out.topEntry = mine && `${mine.DisplayName}@${mine.Position}=${mine.StatValue}`;
    // Must come before the next call, which uses the version returned here to ask for the same
    // daily board.
    const around = await call("GetLeaderboardAroundPlayer", { StatisticName: "distance_daily", MaxResultsCount: 1 });
    out.around = around.Leaderboard.map(e => `${e.Position}=${e.StatValue}`);
    const daily = await call("GetLeaderboard", { StatisticName: "distance_daily", Version: around.Version, MaxResultsCount: 1 });
    out.dailyVersion = daily.Version === around.Version;

    out.titleData = (await call("GetTitleData", { Keys: ["Config"] })).Data;
    const written = await call("UpdateUserData", { Data: { skip_username: "true" } });
    const read = await call("GetUserData", { Keys: ["skip_username"] });
    out.userData = read.Data.skip_username.Value;
    // True only if reading reports the very version that the write produced.
    out.userDataVersion = read.DataVersion === written.DataVersion;

    const cloud = await call("ExecuteCloudScript", { FunctionName: "GameBegin", FunctionParameter: { stamp: "1700000000" } });
    // A missing figure has the type "undefined", so one absent or non-numeric field makes the
    // whole result false.
    out.cloudFigures = ["APIRequestsIssued", "ExecutionTimeSeconds", "HttpRequestsIssued", "MemoryConsumedBytes", "ProcessorTimeSeconds"]
        .every(f => typeof cloud[f] === "number");
    out.cloudRun = typeof cloud.FunctionResult.RunId === "number";

    const email = `sdk${suffix}@example.org`;
    // Registers a second account, separate from the custom id login above; the email login below
    // must lead back to this one.
    const registered = await call("RegisterPlayFabUser", { Username: "sdk" + suffix, Email: email, Password: "sdk-password", RequireBothUsernameAndEmail: true });
    await call("AddOrUpdateContactEmail", { EmailAddress: "contact" + suffix + "@example.org" });
    const again = await call("LoginWithEmailAddress", { Email: email, Password: "sdk-password" });
    out.emailLogin = again.PlayFabId === registered.PlayFabId;

    // Nothing else may go to standard output, because the test parses all of it as one JSON
    // document.
    process.stdout.write(JSON.stringify(out) + "\n");
}

// Catches rejected calls as well as a TypeError from a field the server left out; the exit code
// tells the test not to parse the output.
main().catch(error => {
    process.stderr.write(String(error && error.stack || error) + "\n");
    process.exit(1);
});
