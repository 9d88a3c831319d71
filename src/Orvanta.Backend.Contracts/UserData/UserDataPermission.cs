/*
 * Says who may read a user-data record and is written to JSON by name; Private is the default.
 */
using System.Text.Json.Serialization;

namespace Orvanta.Backend.Contracts.UserData;

[JsonConverter(typeof(JsonStringEnumConverter<UserDataPermission>))]
public enum UserDataPermission
{
    Private = 0,
    Public = 1,
}
