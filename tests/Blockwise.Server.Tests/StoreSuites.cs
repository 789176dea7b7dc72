/*
 * Runs the API and rate-limit suites once per database kind; xUnit creates each class's fixture
 * and passes it through the constructor to the shared suite.
 */
namespace Blockwise.Server.Tests;

public sealed class SqliteApiTests(SqliteServer server) : ApiSuite(server), IClassFixture<SqliteServer>;

public sealed class PostgresApiTests(PostgresServer server) : ApiSuite(server), IClassFixture<PostgresServer>;

public sealed class SqliteRateLimitTests(SqliteLimitedServer server) : RateLimitSuite(server), IClassFixture<SqliteLimitedServer>;

public sealed class PostgresRateLimitTests(PostgresLimitedServer server) : RateLimitSuite(server), IClassFixture<PostgresLimitedServer>;
